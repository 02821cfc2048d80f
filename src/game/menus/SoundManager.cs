using Qirtaly.Level;
using Qirtaly.Platform.Audio;
using Qirtaly.Platform.Engine;

namespace Qirtaly.Menus;

/// <summary>
/// The mute toggle: two buttons, one shown while sound is on (pressing it mutes) and one while it is
/// off, the listener on the toggle's own object, and a second listener on the object named
/// "Main Camera". Exactly one of the two listeners is on after each step: the toggle's own while sound
/// is on, the camera's while muted. The state lives in the stored flag and the master volume.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const string MainCameraName = "Main Camera";

    public SceneObject? mute_btn;
    public SceneObject? unmute_btn;
    public AudioListener? audioListener;

    /// <summary>Whether the stored flag says muted.</summary>
    public static bool IsMuted(World world) => world.Preferences.GetInt(StoredKeys.AudioIsMuted, 0) == 1;

    protected override void OnStart()
    {
        audioListener = SceneObject.GetComponent<AudioListener>();
        if (World.Preferences.GetInt(StoredKeys.AudioIsMuted, 0) == 1)
        {
            ShowButtons(muted: true);
            Listen(muted: true);
        }
        if (World.Preferences.GetInt(StoredKeys.AudioIsMuted, 0) == 0)
        {
            ShowButtons(muted: false);
            Listen(muted: false);
        }
        // Any other stored value leaves the buttons, the listeners and the volume as the scene placed them.
    }

    public void OnMute()
    {
        ShowButtons(muted: true);
        World.Preferences.SetInt(StoredKeys.AudioIsMuted, 1);
        Listen(muted: true);
    }

    public void OnUnMute()
    {
        ShowButtons(muted: false);
        World.Preferences.SetInt(StoredKeys.AudioIsMuted, 0);
        Listen(muted: false);
    }

    private void ShowButtons(bool muted)
    {
        mute_btn!.SetActive(!muted);
        unmute_btn!.SetActive(muted);
    }

    /// <summary>The toggle's own listener and the master volume, then the camera's listener.</summary>
    private void Listen(bool muted)
    {
        if (audioListener is not null)
            audioListener.Enabled = !muted;
        World.Audio.MasterVolume = muted ? 0 : 1;
        var camera = World.Find(MainCameraName)?.GetComponent<AudioListener>();
        if (camera is null)
        {
            // A scene without one goes on without it; the master volume alone silences the game.
            Log.Warn($"the mute toggle found no active \"{MainCameraName}\" with an audio listener");
            return;
        }
        camera.Enabled = muted;
    }
}
