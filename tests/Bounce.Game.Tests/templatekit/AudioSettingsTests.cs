/*
 * Checks AudioSettings.Load against the repository's own assets and against a small asset tree
 * written to the temp folder. Both tests read the result together with the captured log, because a
 * sound that cannot be loaded shows up as a null clip and a logged error, not as an exception.
 * Assets.Root is shared static state, so the test that redirects it puts it back in a finally
 * block.
 */
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.Tests.TemplateKit;

public class AudioSettingsTests
{
    [Fact]
    public void The_shipped_settings_fill_every_sound_and_the_music()
    {
        using var assets = RepoAssets.Use();
        using var cap = Log.Capture();
        var s = AudioSettings.Load();
        Assert.Empty(cap.Errors);
        Assert.NotEmpty(s.musicClips);
        var set = s.sounds;
        Assert.All(new[] { set.defaultHitSound, set.portalSound, set.jumpPlatformSound, set.energyFieldSound, set.invisiblePlatformSound,
            set.powerUpPickUp, set.gameOverSound, set.wilhelmScream, set.coinSound, set.buttonSound }, Assert.NotNull);
        // The array holds the same clip object as the single field, not a second load of the file.
        Assert.Same(set.defaultHitSound, Assert.Single(set.defaultHitSounds));
    }

    [Theory]
    [InlineData("nowhere.wav", null, "sounds.portalSound \"nowhere.wav\" is not in sounds/")]
    [InlineData("broken.wav", "not a wave file at all", "broken.wav")]
    [InlineData("notes.txt", "text", "no decoder for '.txt'")]
    public void A_bad_sound_file_logs_one_line_and_leaves_only_that_sound_out(string file, string? content, string expected)
    {
        var saved = Assets.Root;
        var dir = Path.Combine(Path.GetTempPath(), "bounce-audio-assets-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "game", "audio"));
            Directory.CreateDirectory(Path.Combine(dir, "sounds"));
            File.Copy(Path.Combine(RepoAssets.Root, "sounds", "hit_1.wav"), Path.Combine(dir, "sounds", "hit_1.wav"));
            // Null content writes no file, which makes the missing-file case; the other cases put
            // undecodable text or an unsupported extension on disk.
            if (content != null) File.WriteAllText(Path.Combine(dir, "sounds", file), content);
            File.WriteAllText(Path.Combine(dir, "game", "audio", "audio.json"),
                $"{{ \"sounds\": {{ \"defaultHitSound\": {{ \"file\": \"hit_1.wav\" }}, \"portalSound\": {{ \"file\": \"{file}\" }} }} }}");
            Assets.Root = dir;
            using var cap = Log.Capture();
            var s = AudioSettings.Load();

            var error = Assert.Single(cap.Errors);
            Assert.Contains(expected, error, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error);
            Assert.Null(s.sounds.portalSound);
            // The tree's hit_1.wav is a copy of the shipped file, so its loading shows that the
            // failure stayed with portalSound.
            Assert.NotNull(s.sounds.defaultHitSound);
        }
        finally
        {
            Assets.Root = saved;
            Directory.Delete(dir, true);
        }
    }
}
