/*
 * Puts one whole, damaged or absent file at a path for each case and asks DesktopHost.CheckWritten
 * whether it holds an 8x8 picture. A null answer means the file passed; otherwise the answer must
 * contain the fragment listed beside the case.
 */
using Groundwork.Platform;
using Groundwork.Tests.Engine;
using Xunit;

namespace Groundwork.Tests.Rendering;

/// <summary>A written screenshot is read back before it counts as written.</summary>
public class ScreenshotCheckTests
{
    public static TheoryData<string, string?> Files => new()
    {
        { "whole", null },
        { "empty", "empty" },
        { "cut off", "read back" },
        { "not a picture", "read back" },
        { "another size", "reads back as 4x4" },
        { "missing", "no file" },
        { "folder", "no file" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_screenshot_counts_as_written_only_when_it_reads_back_whole(string kind, string? problem)
    {
        using var dir = new TempFolder();
        string path = dir.File("shot.png");
        byte[] png = PngWriter.Encode(Texture.Solid(Color.Red, kind == "another size" ? 4 : 8));
        // The kind "missing" matches no branch, so nothing is written for it; a mistyped kind
        // would end up the same way.
        switch (kind)
        {
            case "whole":
            case "another size":
                File.WriteAllBytes(path, png);
                break;
            case "empty":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "cut off":
                File.WriteAllBytes(path, png[..(png.Length / 2)]);
                break;
            case "not a picture":
                File.WriteAllText(path, "Level Complete");
                break;
            case "folder":
                // Something does exist at the path here, yet the answer must be the same as for a
                // missing file.
                Directory.CreateDirectory(path);
                break;
        }
        string? said = DesktopHost.CheckWritten(path, 8, 8);
        if (problem == null)
            Assert.Null(said);
        else
        {
            Assert.NotNull(said);
            Assert.Contains(problem, said);
        }
    }
}
