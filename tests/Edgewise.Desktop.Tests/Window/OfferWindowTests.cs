using System.Numerics;
using Edgewise.Desktop.Ui;
using Edgewise.Engine.Storage;
using Edgewise.Engine.Ui;

namespace Edgewise.Desktop.Tests.Window;

/// <summary>The new-weapon offer in a real window: its own camera draws the turning weapon into the card, over the interface.</summary>
[Trait("Category", "Window")]
public sealed class OfferWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ew-offer-" + Guid.NewGuid().ToString("N"));

    public OfferWindowTests() => Directory.CreateDirectory(_dir);

    [WindowFact]
    public void The_offered_cleaver_is_drawn_into_its_card()
    {
        var data = Path.Combine(_dir, "data");
        // Level 2 is the level a first win leads to: the success panel's debug key fills the bar at once there.
        var store = SaveStoreFactory.Open(DataPaths.UnderDataDirectory(data).SaveDirectory);
        store.Save("Level", 2);
        (store as IDisposable)?.Dispose();
        var script = Path.Combine(_dir, "s.txt");
        File.WriteAllText(script, "20 key S down\n24 key S up\n");
        var shot = Path.Combine(_dir, "offer.png");
        var (code, output) = GameProcess.Run(Timeout, "--debug", "--scene", "02GameScene", "--data-dir", data, "--seed", "7",
            "--input-script", script, "--screenshot-after", "150", shot);
        Assert.True(code == 0, $"exit {code}: {output}");

        using var image = new Screenshot(shot);
        var frame = CanvasFrame.For(image.Width, image.Height);
        // The card: 640 x 430 canvas units, centred 250 below the middle of the 1080 x 1920 canvas.
        var topLeft = CanvasDrawing.CanvasToWindow(frame, new Vector2(540f - 320f, 960f - 250f + 215f));
        var bottomRight = CanvasDrawing.CanvasToWindow(frame, new Vector2(540f + 320f, 960f - 250f - 215f));
        // The cleaver's blue grip (#2f6fd6, lit): brighter and bluer than the card's navy, nothing like the gold rays.
        var grip = image.Count((int)topLeft.X, (int)topLeft.Y, (int)bottomRight.X, (int)bottomRight.Y,
            c => c.B > 170 && c.R < 120 && c.G is > 70 and < 180);
        Assert.True(grip > 25, $"grip-blue pixels in the card: {grip}");
        var navy = image.Count((int)topLeft.X, (int)topLeft.Y, (int)bottomRight.X, (int)bottomRight.Y,
            c => Screenshot.Near(c, new Raylib_cs.Color(39, 52, 107, 255), 30));
        Assert.True(navy > 500, $"the card itself shows round the model: {navy} navy pixels");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
