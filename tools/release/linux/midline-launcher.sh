#!/bin/sh
# Starts Midline from wherever this folder was unpacked; the profile stays in $XDG_DATA_HOME/midline.
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/Midline" "$@"
