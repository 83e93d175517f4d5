namespace Orvane.ContentBuild.Diagnostics;

/// <summary>Turns an offset into a text into the line number an editor shows.</summary>
public static class TextPosition
{
    public static int LineOf(string text, int offset)
    {
        var line = 1;
        for (var i = 0; i < offset && i < text.Length; i++)
            if (text[i] == '\n')
                line++;
        return line;
    }
}
