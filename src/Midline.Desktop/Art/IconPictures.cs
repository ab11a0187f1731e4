using System.Numerics;
using Midline.Desktop.Drawing;
using Midline.Engine.Rendering;
using Raylib_cs;

namespace Midline.Desktop.Art;

/// <summary>Pictures of the game's icon, drawn by its art into images; needs the window's GL context.</summary>
public static class IconPictures
{
    /// <summary>The size the icon is drawn at; smaller pictures are scaled down from it, which smooths their edges.</summary>
    public const int DrawnSize = 1024;

    /// <summary>The icon drawn at <see cref="DrawnSize"/>; the caller unloads it.</summary>
    public static Image Draw(Painter painter, int size = DrawnSize)
    {
        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        painter.Shape(ShapeKind.Sprite, GameIconArt.Id, new Vector2(size / 2f, size / 2f), new Vector2(size, size), 0, Rgba.White, default, 0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        // Render textures are upside down.
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    /// <summary>A copy of a picture at another size; the caller unloads it.</summary>
    public static Image Scaled(Image picture, int size)
    {
        var copy = Raylib.ImageCopy(picture);
        if (copy.Width != size)
        {
            Raylib.ImageResize(ref copy, size, size);
        }
        return copy;
    }

    /// <summary>Gives the open window the icon (the title bar's and the task bar's); macOS takes the bundle's instead.</summary>
    public static void SetOnWindow(Painter painter)
    {
        var drawn = Draw(painter, 256);
        var icon = Scaled(drawn, 64);
        Raylib.UnloadImage(drawn);
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
