/*
 * Drives InputFeeder with a fake device and a real World to check that quick presses are not lost.
 * A test queues events on ScriptedDevice, then repeats the window's frame order: Feed moves them
 * into the world's input, and Step lets the game react. ButtonWorld supplies a button that covers
 * the screen, so a tap inside the view hits it.
 */
using System.Numerics;
using Ambervale.Desktop.Platform;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.UI;

namespace Ambervale.Desktop.Tests;

/// <summary>The window's input adapter hands every press and release to the game, even several inside one frame.</summary>
public class InputFeederTests
{
    /// <summary>A window whose events are written by the test, frame by frame.</summary>
    private sealed class ScriptedDevice : IInputDevice
    {
        public Vector2 Cursor;
        public readonly List<bool> Button = new();
        public readonly List<(Key, bool)> Keys = new();

        /// <summary>
        /// Hands over what was queued since the last call and empties the queues, so each event is
        /// delivered once; the cursor stays, as a real one would.
        /// </summary>
        public void Read(InputBatch batch)
        {
            batch.Cursor = Cursor;
            batch.Button.AddRange(Button);
            batch.Keys.AddRange(Keys);
            Button.Clear();
            Keys.Clear();
        }
    }

    /// <summary>A world with one full-screen button that counts its clicks.</summary>
    private static (World World, Func<int> Clicks) ButtonWorld()
    {
        var world = new World(new WorldOptions { Seed = 1, ScreenWidth = 540, ScreenHeight = 960 });
        var canvasObject = world.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = 540;
        canvas.ReferenceHeight = 960;
        canvasObject.AddComponent<RectTransform>().Stretch();
        var o = world.CreateObject("tapTarget", canvasObject.Transform);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent<Image>().RaycastTarget = true;
        int clicks = 0;
        o.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // One step runs before input arrives, so the new objects have been through a frame when
        // the first tap comes.
        world.Step(1 / 60f);
        // The count is returned as a function because the clicks happen later; a plain int would
        // stay at 0.
        return (world, () => clicks);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Taps_whose_press_and_release_fall_inside_one_frame_each_count(int taps)
    {
        var (world, clicks) = ButtonWorld();
        var device = new ScriptedDevice { Cursor = new Vector2(300, 500) };
        var feeder = new InputFeeder(device);
        // A letterboxed window twice the logical size: the cursor maps into the view.
        var box = new Letterbox(1200, 1920, 540, 960);

        // The whole series is queued before the first Feed, so it arrives in a single batch.
        for (int i = 0; i < taps; i++) { device.Button.Add(true); device.Button.Add(false); }
        // Three taps are six presses and releases, so six frames are enough even if only one of
        // them is passed on per frame.
        for (int frame = 0; frame < 6; frame++)
        {
            feeder.Feed(world.Input, box);
            world.Step(1 / 60f);
        }
        Assert.Equal(taps, clicks());
        // The window's scale is min(1200 / 540, 1920 / 960) = 2 with bars of 60 at the sides, so
        // the cursor (300, 500) becomes (120, 250).
        Assert.Equal(box.WindowToLogical(device.Cursor), world.Input.PointerPosition);
    }

    [Fact]
    public void A_key_pressed_and_released_inside_one_frame_is_pressed_once_then_released()
    {
        var (world, _) = ButtonWorld();
        var device = new ScriptedDevice();
        var feeder = new InputFeeder(device);
        var box = new Letterbox(540, 960, 540, 960);
        device.Keys.Add((Key.F11, true));
        device.Keys.Add((Key.F11, false));
        feeder.Feed(world.Input, box);
        // Pressed answers for the latest Feed and is true before the world steps, although the
        // same batch also held the release.
        Assert.True(feeder.Pressed(Key.F11));
        world.Step(1 / 60f);
        Assert.True(world.Input.GetKeyDown(Key.F11));
        // The device is empty now, so the key-up seen after the next step can only be the release
        // held back from the first batch.
        feeder.Feed(world.Input, box);
        Assert.False(feeder.Pressed(Key.F11));
        world.Step(1 / 60f);
        Assert.True(world.Input.GetKeyUp(Key.F11));
    }
}
