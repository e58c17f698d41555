using System.Numerics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Tests.Fixtures;
using Harvester.Platform;
using Rect = Harvester.Platform.UI.Rect;
using Raylib_cs;

namespace Harvester.Desktop.Tests.Window;

/// <summary>A scene run in a real window for a few frames and its last frame read back, with pixel look-ups.</summary>
public sealed class Screenshot : IDisposable
{
    private readonly TemporaryDirectory folder;
    private readonly Image image;

    private Screenshot(TemporaryDirectory folder, Image image)
    {
        this.folder = folder;
        this.image = image;
    }

    public int Width => image.Width;

    public int Height => image.Height;

    /// <summary>Runs <paramref name="boot"/> for three frames; <paramref name="settingsJson"/> is the data directory's settings.json.</summary>
    public static Screenshot Take(Action<Engine> boot, int width, int height, string? settingsJson = null)
    {
        var folder = new TemporaryDirectory();
        if (settingsJson is not null) File.WriteAllText(folder.File("settings.json"), settingsJson);
        string path = folder.File("shot.png");
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = boot };
        var error = new StringWriter();
        int code = app.Run(["--screenshot", path, "--frames", "3", "--width", $"{width}", "--height", $"{height}", "--data-dir", folder.Path],
            TextWriter.Null, error);
        Assert.True(code == 0, error.ToString());
        // To look at a picture a test reads: HARVESTER_TEST_KEEP_SHOT=/tmp/shot.png dotnet test --filter ...
        if (Environment.GetEnvironmentVariable("HARVESTER_TEST_KEEP_SHOT") is { Length: > 0 } keep) File.Copy(path, keep, true);
        var image = Raylib.LoadImage(path);
        Assert.Equal((width, height), (image.Width, image.Height));
        return new Screenshot(folder, image);
    }

    public Color Pixel(int x, int y) => Raylib.GetImageColor(image, x, y);

    /// <summary>The pixel at a fraction of a rectangle given in pixels from the bottom-left.</summary>
    public Color At(Rect r, float fx, float fy) =>
        Pixel((int)(r.X + r.Width * fx), Height - 1 - (int)(r.Y + r.Height * fy));

    /// <summary>The pixel where a world point lands, seen from the showcase camera.</summary>
    public Color AtWorld(Vector3 world)
    {
        var (x, y) = ShowcaseScene.Project(world, Width, Height);
        return Pixel(x, y);
    }

    /// <summary>Near-white pixels in a band of a rectangle, from fraction <paramref name="from"/> to <paramref name="to"/> of its width.</summary>
    public int CountBright(Rect r, float from, float to)
    {
        int n = 0;
        for (int y = Height - (int)r.YMax; y < Height - (int)r.Y; y++)
        for (int x = (int)(r.X + r.Width * from); x < (int)(r.X + r.Width * to); x++)
        {
            var p = Pixel(x, y);
            if (p.R > 200 && p.G > 200 && p.B > 200) n++;
        }
        return n;
    }

    public void Dispose()
    {
        Raylib.UnloadImage(image);
        folder.Dispose();
    }
}
