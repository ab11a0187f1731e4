#!/usr/bin/env python3
"""Checks a macOS release zip without a Mac: tools/release/check-bundle.py midline-VERSION-osx-ARCH.zip

The bundle's layout (Contents/Info.plist, MacOS/, Resources/), the property list's keys and version, the program and
the natives it needs for the zip's architecture (Mach-O headers), the program's ad-hoc signature (Apple silicon runs
nothing unsigned) and the executable bits the zip must keep. Prints what it checked; exits 1 on the first fault.
"""
import plistlib
import stat
import struct
import sys
import zipfile

CPU = {"osx-x64": 0x01000007, "osx-arm64": 0x0100000C}
LC_CODE_SIGNATURE = 0x1D


def fail(message):
    print(f"FAULT: {message}")
    sys.exit(1)


def macho(data, name):
    magic, cputype, _, _, ncmds, _ = struct.unpack_from("<IiiIII", data, 0)
    if magic != 0xFEEDFACF:
        fail(f"{name} is not a 64-bit Mach-O file (magic {magic:#x})")
    commands, at = [], 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        commands.append(cmd)
        at += size
    return cputype, commands


def main(path):
    rid = next((r for r in CPU if path.endswith(f"-{r}.zip")), None) or fail("the zip's name names no macOS runtime")
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        contents = "Midline.app/Contents/"
        for needed in ("Info.plist", "PkgInfo", "MacOS/", "Resources/midline.icns"):
            if not any(n.startswith(contents + needed) for n in names):
                fail(f"no {contents + needed}")
        plist = plistlib.loads(z.read(contents + "Info.plist"))
        for key in ("CFBundleExecutable", "CFBundleIdentifier", "CFBundleIconFile", "CFBundleShortVersionString",
                    "CFBundleVersion", "CFBundlePackageType", "LSMinimumSystemVersion"):
            if key not in plist:
                fail(f"Info.plist has no {key}")
        version = plist["CFBundleShortVersionString"]
        if "@" in version or plist["CFBundleVersion"] != version:
            fail(f"the version was not filled in: {version}")
        print(f"Info.plist: {plist['CFBundleIdentifier']} {version}, runs {plist['CFBundleExecutable']}, "
              f"icon {plist['CFBundleIconFile']}, macOS {plist['LSMinimumSystemVersion']} and later")
        if z.read(contents + "Resources/" + plist["CFBundleIconFile"])[:4] != b"icns":
            fail("the icon is not an icns file")

        program = contents + "MacOS/" + plist["CFBundleExecutable"]
        info = z.getinfo(program)
        if not (info.external_attr >> 16) & stat.S_IXUSR:
            fail(f"{program} lost its executable bit")
        cputype, commands = macho(z.read(program), program)
        if cputype != CPU[rid]:
            fail(f"{program} is for CPU {cputype:#x}, not {rid}")
        if LC_CODE_SIGNATURE not in commands:
            fail(f"{program} carries no signature (not even ad-hoc)")
        print(f"{program}: Mach-O for {rid}, executable, ad-hoc signed")

        for native in ("libraylib.dylib", "libcoreclr.dylib", "libhostfxr.dylib", "libclrjit.dylib", "libSystem.Native.dylib"):
            name = contents + "MacOS/" + native
            if name not in names:
                fail(f"no {name}")
            cputype, commands = macho(z.read(name), name)
            if cputype != CPU[rid]:
                fail(f"{name} is for CPU {cputype:#x}, not {rid}")
            if rid == "osx-arm64" and LC_CODE_SIGNATURE not in commands:
                fail(f"{name} is unsigned: Apple silicon loads no unsigned code")
        print(f"natives for {rid} (signed where Apple silicon needs it): libraylib, libcoreclr, libhostfxr, libclrjit, libSystem.Native")
        for needed in ("Midline.Desktop.dll", "Assets/Fonts/DejaVuSans.ttf", "Midline.Desktop.runtimeconfig.json"):
            if contents + "MacOS/" + needed not in names:
                fail(f"no {contents}MacOS/{needed}")
        print(f"{len(names)} entries, the game's assemblies and fonts beside the program: {path} is a bundle")


if __name__ == "__main__":
    if len(sys.argv) != 2:
        print(__doc__)
        sys.exit(2)
    main(sys.argv[1])
