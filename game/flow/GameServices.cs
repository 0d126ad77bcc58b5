using Bounce.Engine;
using Bounce.Game.Player;
using Bounce.Game.Skins;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Flow;

/// <summary>
/// The services the game keeps across scene loads: audio, achievements and the skin store. The
/// game scene installs them when it is set up; their <c>instance</c> getters only look them up.
/// </summary>
public static class GameServices
{
    /// <summary>
    /// Installs every service <paramref name="rt"/> lacks, reading its designer data and save file
    /// now (the sounds come from <paramref name="audio"/>, the skins from <paramref name="skins"/>
    /// when they were read in advance). One
    /// already installed (a test's own) is kept. Nothing is made once the runtime has shut down: it
    /// would never be written.
    /// </summary>
    public static void Install(Runtime rt, AudioSettings? audio = null, IReadOnlyList<(string path, SkinAsset asset)>? skins = null)
    {
        if (rt.HasQuit) return;
        SaveFailureNotice.Install(rt);
        if (rt.GetService<SoundController>() == null) SoundController.Install(rt, audio != null ? new SoundController(audio) : SoundController.Create());
        if (rt.GetService<AchievementsManager>() == null) AchievementsManager.Install(rt, AchievementsManager.Create(rt.DataDirectory));
        if (rt.GetService<StoreController>() == null)
        {
            var store = StoreController.Install(rt, StoreController.Create(rt.DataDirectory, skins));
            // Skins chosen in the store dress the player of whichever game scene is loaded.
            store.SkinSelected += PlayerController.SelectSkin;
        }
    }
}
