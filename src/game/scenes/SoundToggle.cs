using System.Numerics;
using Qirtaly.Menus;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;
using Qirtaly.Platform.Text;
using Qirtaly.Platform.UI;

namespace Qirtaly.Scenes;

/// <summary>
/// The mute toggle as the menu and level scenes place it: a round speaker button with a small Urdu
/// and English label under it, one for sound on and one for sound off, where the settings show them;
/// the toggle's own object, with its listener and its controller, at the top of the scene, so it is
/// there from the scene's start whether or not the settings are open; and the "Main Camera" object
/// with the second listener.
/// </summary>
public static class SoundToggle
{
    public const float Diameter = 96f;

    /// <summary>The height the toggle takes with its labels, from the top of the button.</summary>
    public const float Height = Diameter + 70f;

    private static readonly Color SoundOnColour = Theme.House.Accent;
    private static readonly Color SoundOffColour = Theme.House.Quiet;
    private static readonly Sprite Cone = new("speaker cone", SpriteShape.Diamond);

    /// <summary>What the sound-on button says while sound plays.</summary>
    public static readonly (string Urdu, string English) SoundOn = ("آواز چالو", "Sound on");

    /// <summary>What the sound-on button says when the machine has no sound device.</summary>
    public static readonly (string Urdu, string English) NoDevice = ("آواز کا کوئی آلہ نہیں ملا", "No sound device");

    /// <summary>The name of the toggle's own object, which holds its listener and controller.</summary>
    public const string ObjectName = "SoundToggle";

    /// <summary>
    /// Places the toggle's buttons at a position under a parent, and the toggle's own object at the
    /// top of the scene. As placed, sound is on: the mute button shown, the toggle's listener on; the
    /// toggle's start step then applies the stored flag. <paramref name="click"/>, when the scene has a
    /// button sound, plays on each press while sound is on. Labels are drawn in
    /// <paramref name="labelColour"/> (ink unless given). Returns the buttons' holder.
    /// </summary>
    public static SceneObject Build(World world, SceneObject parent, Vector2 position, AudioSource? click = null, Color? labelColour = null)
    {
        var toggle = world.CreateObject(ObjectName);
        toggle.Add(new AudioListener());
        var buttons = world.CreateObject("SoundButtons", parent);
        buttons.Transform.LocalPosition = new Vector3(position, 0);
        buttons.Transform.Size = new Vector2(Diameter, Diameter);
        var ink = labelColour ?? Theme.Ink;
        var (mute, urdu, english, cover) = ToggleButton(world, buttons, "MuteButton", SoundOnColour, SoundOn.Urdu, SoundOn.English, ink, muted: false);
        // With no sound device there is nothing to hear: the toggle says so instead of "Sound on", for as
        // long as there is none (a sound server can go away and come back while the game runs).
        mute.SceneObject.Add(new SoundButtonLook
        {
            WithDevice = SoundOn,
            WithoutDevice = NoDevice,
            Image = mute.SceneObject.Get<Image>(),
            Cover = cover,
            Urdu = urdu,
            English = english,
            OnColour = SoundOnColour,
            OffColour = SoundOffColour,
        });
        var (unmute, _, _, _) = ToggleButton(world, buttons, "UnmuteButton", SoundOffColour, "آواز بند", "Sound off", ink, muted: true);
        unmute.SceneObject.SetActive(false);

        var manager = toggle.Add(new SoundManager { mute_btn = mute.SceneObject, unmute_btn = unmute.SceneObject });
        // The click is heard only while sound is on: before muting, after unmuting.
        mute.Clicked += () =>
        {
            click?.Play();
            manager.OnMute();
        };
        unmute.Clicked += () =>
        {
            manager.OnUnMute();
            click?.Play();
        };
        return buttons;
    }

    /// <summary>The scene's "Main Camera" object with the listener the toggle switches on while muted (off as placed).</summary>
    public static AudioListener MainCamera(World world) =>
        world.CreateObject(SoundManager.MainCameraName).Add(new AudioListener { Enabled = false });

    private static (Button Button, Text Urdu, Text English, Image Cover) ToggleButton(World world, SceneObject toggle, string name, Color colour, string urdu, string english, Color ink, bool muted)
    {
        var button = Ui.Button(world, name, toggle, Vector2.Zero, new Vector2(Diameter, Diameter), "", colour, sprite: Theme.Round);
        var obj = button.SceneObject;
        var cover = Speaker(world, obj, colour, muted);
        var urduLabel = Ui.Label(world, "Urdu", obj, new Vector2(0, -Diameter / 2 - 26), new Vector2(180, 36), ArabicShaper.Shape(urdu), 26, ink);
        var englishLabel = Ui.Label(world, "English", obj, new Vector2(0, -Diameter / 2 - 54), new Vector2(180, 26), english, 18, ink);
        return (button, urduLabel.Get<Text>(), englishLabel.Get<Text>(), cover);
    }

    /// <summary>A speaker drawn from shapes: a box and a cone (the left half of a diamond, the right half
    /// covered in the button's colour), then three bars of sound, or a cross while muted.</summary>
    private static Image Speaker(World world, SceneObject button, Color background, bool muted)
    {
        var icon = Theme.Paper;
        Ui.Rect(world, "Box", button, new Vector2(-20, 0), new Vector2(12, 20), icon);
        Ui.Rect(world, "Cone", button, new Vector2(-10, 0), new Vector2(32, 44), icon, Cone);
        var cover = Ui.Rect(world, "ConeCover", button, new Vector2(-2, 0), new Vector2(16, 46), background).Get<Image>();
        if (!muted)
        {
            for (int i = 0; i < 3; i++)
                Ui.Rect(world, $"Bar{i + 1}", button, new Vector2(10 + i * 9, 0), new Vector2(5, 12 + i * 10), icon, Theme.Pill);
            return cover;
        }
        foreach (float angle in new[] { 45f, -45f })
        {
            var stroke = Ui.Rect(world, "Cross", button, new Vector2(18, 0), new Vector2(26, 5), icon, Theme.Pill);
            stroke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180);
        }
        return cover;
    }
}
