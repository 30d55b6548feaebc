/*
 * Drives the two demo pages without a window, using scripted pointer and wheel input. Each test
 * builds a Demo, which boots the named scene, swaps in virtual devices and steps one frame before
 * looking up the canvas. Input is only device state until the next Step reads it, so a test sets
 * the state, steps, then checks the controls. Scene lookups are static and take no game, so the
 * Demo must exist before them.
 */
using System.Numerics;
using Quillmere.Engine;
using Quillmere.Engine.Controls;
using Quillmere.Engine.Interface;
using Quillmere.Game.Audio;
using Quillmere.Game.Interface;
using Quillmere.Game.Demos;

namespace Quillmere.Game.Tests.Demos;

/// <summary>The two demo pages played headless: loaded by name, pressed, scrolled and dragged.</summary>
public class DemoSceneTests
{
    sealed class Demo : IDisposable
    {
        public TestGame Game { get; }
        public VirtualInputDevices Devices { get; } = new();
        public Canvas Canvas { get; }

        public Demo(string scene)
        {
            Game = new TestGame(scene: scene);
            Assert.True(Game.Boot());
            // Swapped after Boot and before the first Step, so the first stepped frame already
            // reads the virtual devices.
            Game.World.Input.Devices = Devices;
            Game.Step();
            Canvas = Assert.IsType<Canvas>(SceneObject.FindObjectOfType<Canvas>());
        }

        public Vector2 PixelOf(Component c) => ScreenPoints.PixelOf((RectTransform)c.Transform);

        public void Pointer(Vector2 pixel, bool down)
        {
            Devices.SetPointer(0, pixel, down);
            Game.Step();
        }

        /// <summary>
        /// Press and release take one Step each, so the game sees them in separate frames. The
        /// pixel is worked out again for the release, in case the press moved the control.
        /// </summary>
        public void Click(Component c)
        {
            Pointer(PixelOf(c), true);
            Pointer(PixelOf(c), false);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Interface_demo_button_counts_presses_the_slider_fills_the_ring_and_the_wheel_scrolls_the_list()
    {
        using var d = new Demo("Interface Demo");
        var demo = Assert.IsType<InterfaceDemo>(SceneObject.FindObjectOfType<InterfaceDemo>());
        Assert.Equal(0.5f, d.Canvas.ScaleFactor); // 540 x 960 shows the reference canvas at half size

        d.Click(demo.Button!);
        d.Click(demo.Button!);
        Assert.Equal("Pressed 2 times", demo.Button!.GetComponentInChildren<Label>()!.text);

        var ring = demo.SceneObject.GetComponentsInChildren<Image>().Single(i => i.Name == "Ring");
        Assert.Equal(0.7f, ring.fillAmount);
        var bar = d.PixelOf(demo.Slider!);
        d.Pointer(bar, true);
        // At half scale, 400 pixels are 800 canvas units.
        d.Pointer(bar - new Vector2(400, 0), true); // dragged past the left end
        d.Pointer(bar - new Vector2(400, 0), false);
        Assert.Equal(0f, demo.Slider!.Value);
        Assert.Equal(0f, ring.fillAmount);

        var content = demo.Scroll!.content!;
        float start = content.AnchoredPosition.Y;
        // The pointer must rest over the list, button up, before the same Step that reads the
        // wheel.
        d.Devices.SetPointer(0, d.PixelOf(demo.Scroll), false);
        d.Devices.WheelDelta = -3; // towards the user: further down the list
        d.Game.Step();
        d.Devices.WheelDelta = 0;
        Assert.Equal(start + 180, content.AnchoredPosition.Y, 2);
        d.Devices.WheelDelta = -1000; // far past the end: the list stops at its last row
        d.Game.Step();
        d.Devices.WheelDelta = 0;
        d.Game.Step();
        // Measured from zero, not from start: 10 rows would give 10 * 80 - 480 = 320.
        Assert.Equal(demo.listRows * 80 - 480, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Kit_demo_stamps_land_in_full_ink_and_each_control_answers()
    {
        using var d = new Demo("Kit Demo");
        var demo = Assert.IsType<KitDemo>(SceneObject.FindObjectOfType<KitDemo>());
        d.Game.Host.RunSeconds(1.5f);

        var stamps = demo.SceneObject.GetComponentsInChildren<Image>().Where(i => i.Name == "Stamp").ToList();
        Assert.Equal(3, stamps.Count);
        Assert.All(stamps, s => Assert.Equal(Vector3.One, s.Transform.LocalScale));
        Assert.Equal(new[] { 1f, 1f, 0.35f }, stamps.Select(s => MathF.Round(s.color.A, 3)));
        Assert.Equal(KitDemo.AllSprites.Count, demo.SceneObject.GetComponentsInChildren<Label>().Count(l => l.Name.EndsWith(" Caption", StringComparison.Ordinal)));

        var sfx = Sfx.Instance!;
        // Next wraps at VoiceCount, hence the modulo below: with 8 voices, 7 would move on to 1.
        int before = sfx.Next;
        d.Click(demo.Primary!);
        Assert.Equal((before + 2) % Sfx.VoiceCount, sfx.Next); // the press click and the launch sound

        d.Click(demo.Toggle!);
        Assert.True(demo.ToggleValue);

        var panel = (RectTransform)demo.ShakeButton!.Transform.Parent!;
        // Read before the click, since the panel is already moving a few frames after it and must
        // return to exactly this position.
        var home = panel.AnchoredPosition;
        d.Click(demo.ShakeButton);
        d.Game.Step(3);
        Assert.NotEqual(home, panel.AnchoredPosition);
        d.Game.Host.RunSeconds(0.5f);
        Assert.Equal(home, panel.AnchoredPosition);
    }
}
