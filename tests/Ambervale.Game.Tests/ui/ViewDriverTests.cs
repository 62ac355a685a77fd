using System.Numerics;
using System.Text.Json.Nodes;
using Ambervale.Driver;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Economy;
using Ambervale.Game.Scenes;
using Ambervale.Game.UI;

namespace Ambervale.Game.Tests.UI;

/// <summary>
/// The view of the kingdom as a player moves it: the camera's drag keeps the board between the HUD's
/// rows and the ground's near edge off the screen; the free-mode toggle says what it does, and in the
/// wide view the HUD is gone (also for presses) while the panels over the buildings stay on them.
/// </summary>
public sealed class ViewDriverTests : IDisposable
{
    private readonly DriverSession _session = new("ambervale-view-");

    public void Dispose() => _session.Dispose();

    private static JsonObject Run(ScriptDriver driver, string line) => DriverSession.Execute(driver, line);

    private static ScriptDriver Started(DriverSession session)
    {
        var driver = session.NewDriver();
        Run(driver, "start");
        Run(driver, "debug clear-tutorial");
        Run(driver, "wait 4");
        return driver;
    }

    private static Rect CanvasRect(World world, string name) => world.FindObject(name)!.GetComponent<Canvas>()!.RootRect;

    [Theory]
    [InlineData("drag 5 1 5 9", -1)] // the finger pulls the board up: the camera backs off
    [InlineData("drag 5 9 5 1", 1)]  // and down: it moves in
    public void However_far_the_camera_is_dragged_the_board_stays_between_the_HUDs_rows_and_the_ground_fills_the_bottom(string drag, int way)
    {
        var driver = Started(_session);
        var world = driver.World!;
        var cam = world.MainCamera!;
        float start = cam.Transform.Position.Z;
        for (int i = 0; i < 4; i++) Run(driver, drag);
        Run(driver, "wait 3");

        float z = cam.Transform.Position.Z;
        Assert.Equal(start + way * CameraBuilder.DepthRange, z, 2);

        // The ground's near edge lies below the bottom of the screen (no sky under the board).
        var nearEdge = cam.WorldToScreenPoint(new Vector3(5f, 0f, -BoardBuilder.GroundBeforeBoard));
        Assert.True(nearEdge.Y > world.Screen.Height, $"the ground ends at y {nearEdge.Y} on the screen");
        // The far row's panels stay below the kingdom's name; the forge's above the hero button.
        var kingdom = world.FindObject("KingdomPlate")!.GetComponent<RectTransform>()!.ScreenRect;
        var knight = world.FindObject("knightButton")!.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var name in new[] { "CastleCanvas", "ShaftCanvas" })
            Assert.True(CanvasRect(world, name).Y >= kingdom.YMax - 40f, $"{name} at {CanvasRect(world, name)} slides under the kingdom's name");
        var forgePanel = world.FindObject("ForgeCanvas")!.Transform.Find("UpgradePanel")!.Object.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(forgePanel.YMax <= knight.Y, $"the forge's panel {forgePanel} slides under the hero button {knight}");
    }

    [Fact]
    public void The_free_mode_toggle_says_what_it_does_hides_the_HUD_from_eyes_and_fingers_and_brings_the_view_back()
    {
        var driver = Started(_session);
        var world = driver.World!;
        var caption = world.FindObject("FreeModeLabel")!.GetComponent<TextLabel>()!;
        Assert.Equal(FreeModeButton.ZoomOutText, caption.Text);
        var shaftPanel = CanvasRect(world, "ShaftCanvas");
        var cam = world.MainCamera!;
        var pose = (cam.Transform.Position, cam.Transform.Rotation);

        Run(driver, "press freeModeButton");
        Run(driver, "frames 2");
        var wide = Run(driver, "state");
        Assert.True(wide["freeMode"]!.GetValue<bool>());
        Assert.Equal(FreeModeButton.BackText, caption.Text);
        Assert.False(wide["buttons"]!["freeModeButton"]!["covered"]!.GetValue<bool>()); // the way back is in sight

        // The panel over a shaft shrinks with the wide lens and stays centred on the shaft's own point.
        var shaft = world.FindFirst<MineShaft>()!;
        var canvas = shaft.Object.GetComponentInChildren<Canvas>()!;
        var now = canvas.RootRect;
        Assert.True(now.Width < shaftPanel.Width * 0.25f, $"{now.Width} against {shaftPanel.Width} before");
        var at = cam.WorldToScreenPoint(canvas.Transform.Position);
        Assert.Equal(at.X, now.Center.X, 1);
        Assert.Equal(at.Y, now.Center.Y, 1);

        // A tap where the hidden cards button lies opens nothing.
        var cards = world.FindObject("cardsButton")!.GetComponent<RectTransform>()!.ScreenRect;
        Run(driver, $"tap {cards.Center.X} {cards.Center.Y}");
        Run(driver, "wait 1");
        Assert.False(Run(driver, "state")["windowOpen"]!.GetValue<bool>());

        Run(driver, "press freeModeButton");
        Run(driver, "frames 2");
        Assert.Equal(FreeModeButton.ZoomOutText, caption.Text);
        Assert.Equal(pose, (cam.Transform.Position, cam.Transform.Rotation));
        Assert.Equal(shaftPanel.Width, CanvasRect(world, "ShaftCanvas").Width, 1);
        Run(driver, $"tap {cards.Center.X} {cards.Center.Y}");
        Run(driver, "wait 1");
        Assert.True(Run(driver, "state")["windowOpen"]!.GetValue<bool>());
    }
}
