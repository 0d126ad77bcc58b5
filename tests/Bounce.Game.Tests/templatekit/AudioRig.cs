/*
 * Puts a PlayerRig into a run that has sound, using silent clips generated in memory instead of
 * asset files. The constructor's order matters: the SoundController is installed on the rig's
 * runtime before the game scene loads, so the run can start its music through it. Tests then
 * advance frames with Step, inspect the music case, the mixer or the sounding effects, and dispose
 * the rig.
 */
using Bounce.Engine;
using Bounce.Engine.Audio;
using Bounce.Game.Tests.Player;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Tests.TemplateKit;

/// <summary>
/// The player rig reloaded with an audio controller over short clips made in code, so the run
/// starts its music and plays its sounds through it.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public readonly PlayerRig rig;
    public readonly SoundController audio;
    public readonly AudioClip music, gameOver, scream, hit;

    public AudioRig(float musicSeconds = 10f, bool loopMusic = false, int seed = 1)
    {
        rig = new PlayerRig(seed: seed);
        music = Clip("music", musicSeconds);
        gameOver = Clip("game_over", 0.001f);
        scream = Clip("scream", 0.001f);
        hit = Clip("hit", 0.001f);
        var settings = new AudioSettings
        {
            musicClips = new[] { music },
            loopMusic = loopMusic,
            sounds = new SoundSet { gameOverSound = gameOver, wilhelmScream = scream, defaultHitSound = hit, defaultHitSounds = new[] { hit } },
        };
        audio = SoundController.Install(rig.rt, new SoundController(settings));
        rig.rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
        // Seeded again after the load, so the sequence a test sees starts from the seed whatever
        // the load drew.
        GameRandom.InitState(seed);
    }

    public GameController game => rig.game;
    public AudioMixer mixer => audio.mixer;
    public AudioCustomCase? Music => game.customMusicCases[0];

    /// <summary>The effects sounding now.</summary>
    public List<AudioClip> PlayingEffects()
    {
        var list = new List<AudioClip>();
        var pool = audio.host?.GetComponent<AudioOneShotPool>();
        if (pool == null) return list;
        foreach (var s in pool.sources) if (s.isPlaying && s.clip != null) list.Add(s.clip);
        return list;
    }

    public void Step(int frames = 1) => rig.Step(frames);

    /// <summary>
    /// At 1000 Hz one sample lasts 1 ms: 10 s gives 10000 samples and 0.001 s gives one. Max keeps
    /// a shorter length from asking for an empty clip.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[Math.Max(1, (int)(seconds * 1000))], 1, 1000);

    public void Dispose() => rig.Dispose();
}
