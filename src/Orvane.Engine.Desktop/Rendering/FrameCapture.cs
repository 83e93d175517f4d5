using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>Saves what has been drawn this frame as a PNG; call it before the frame is presented.</summary>
public static class FrameCapture
{
    public static void SavePng(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Raylib picks the encoder by extension, so the temporary name must end in .png as well.
        var temporary = full + ".part.png";
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, temporary))
                throw new IOException($"could not write the screenshot {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        File.Move(temporary, full, overwrite: true);
    }
}
