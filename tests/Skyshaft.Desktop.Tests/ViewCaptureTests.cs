/*
 * Asks ViewCapture to write a picture to an impossible path and checks the one log line that
 * results. The log sink is static, so the test swaps in its own and Dispose puts the saved one
 * back.
 */
using Skyshaft.Platform;

namespace Skyshaft.Desktop.Tests;

/// <summary>A picture that cannot be written is said in the game's words, and the game goes on.</summary>
public sealed class ViewCaptureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("captures-").FullName;
    private readonly Action<LogLevel, string> sink = Log.Sink;

    public void Dispose()
    {
        Log.Sink = sink;
        Directory.Delete(folder, recursive: true);
    }

    private sealed class OnePixel : IViewReader
    {
        public ViewPixels? ReadView() => new(1, 1, [1, 2, 3, 255]);
    }

    [Fact]
    public void A_picture_under_a_file_is_refused_in_our_words()
    {
        // A regular file stands where the picture's folder should be, so shot.png cannot be
        // created beneath it.
        var file = Path.Combine(folder, "notafolder");
        File.WriteAllText(file, "x");
        var said = new List<string>();
        Log.Sink = (_, message) => said.Add(message);
        using var capture = new ViewCapture(new OnePixel());

        Assert.False(capture.Write(Path.Combine(file, "shot.png")));

        var line = Assert.Single(said);
        Assert.Contains("is a file, not a folder", line, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", line, StringComparison.Ordinal);
    }
}
