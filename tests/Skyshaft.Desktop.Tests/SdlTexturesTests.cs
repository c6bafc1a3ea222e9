/*
 * Reads picture files through SdlTextures.ReadPicture and expects either an image with no problem,
 * or no image and a reason in words. The good picture comes from the repository's assets; the bad
 * ones are made in a temporary folder that Dispose deletes.
 */
using System.Diagnostics;
using Skyshaft.Desktop.Sdl;

namespace Skyshaft.Desktop.Tests;

/// <summary>The window's pictures as the files give them: a picture, or a reason, and never a hang.</summary>
public sealed class SdlTexturesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pictures-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// This helper hides System.IO.File inside the class, so the framework's type has to be written
    /// with its full name.
    /// </summary>
    private string File(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_shipped_picture_reads_as_RGBA_of_its_size()
    {
        var icon = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "assets", "UI", "Icon.png");
        var image = SdlTextures.ReadPicture(icon, out var problem);
        Assert.Null(problem);
        Assert.NotNull(image);
        Assert.Equal(image.Width * image.Height * 4, image.Data.Length);
    }

    [Fact]
    public async Task Missing_broken_empty_and_huge_files_and_a_pipe_give_a_reason_without_waiting()
    {
        var fifo = Path.Combine(folder, "fifo.png");
        // Opening a named pipe for reading normally blocks until something opens it for writing,
        // and nothing here does.
        if (OperatingSystem.IsLinux()) Process.Start("mkfifo", fifo).WaitForExit();
        string[] files =
        [
            Path.Combine(folder, "missing.png"),
            File("broken.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5]),
            File("empty.png", []),
            File("huge.png", new byte[SdlTextures.MaxFileBytes + 1]),
            fifo,
        ];
        foreach (var file in files)
        {
            if (file == fifo && !System.IO.File.Exists(fifo)) continue;
            // The read runs on another thread so that the wait can time out even if the read
            // itself is blocked.
            var read = Task.Run(() => (SdlTextures.ReadPicture(file, out var problem), problem));
            var (image, why) = await read.WaitAsync(TimeSpan.FromSeconds(10)); // a hang fails, not waits
            Assert.Null(image);
            Assert.False(string.IsNullOrWhiteSpace(why), file);
        }
    }
}
