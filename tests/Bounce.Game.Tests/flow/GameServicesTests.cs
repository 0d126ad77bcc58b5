/*
 * Checks that GameServices.Install adds the missing sound, achievement and store services without
 * replacing present ones, and that SaveFailureNotice turns failed background writes into one
 * toast. Both classes work on a StoreFixture, which supplies the runtime, the data folder and the
 * captured log. The notice runs as a runtime system, so a failure is told on a Tick after the
 * write has been tried.
 */
using Bounce.Engine;
using Bounce.Game.Tests.Store;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;
using Bounce.Game.Achievements;

namespace Bounce.Game.Tests.Flow;

public class GameServicesTests : IDisposable
{
    private readonly StoreFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void The_instance_getters_only_look_up_and_the_install_keeps_what_is_there()
    {
        Assert.Null(SoundController.instance);
        Assert.Null(AchievementsManager.instance);
        Assert.Null(StoreController.instance);
        // An empty data folder shows that asking for the instances wrote no save either.
        Assert.Empty(Directory.GetFiles(f.dataDir));

        // Put in before Install, so the test can tell filling a gap from replacing what is there.
        var own = f.InstallAchievements(StoreFixture.Single(AchievementIds.ScoreZero));
        GameServices.Install(f.rt);
        var (audio, store) = (SoundController.instance, StoreController.instance);
        Assert.NotNull(audio);
        Assert.NotNull(store);
        Assert.Same(own, AchievementsManager.instance);

        GameServices.Install(f.rt);
        Assert.Same(audio, SoundController.instance);
        Assert.Same(store, StoreController.instance);
        Assert.Same(own, AchievementsManager.instance);
        Assert.Empty(f.log.Errors);
    }
}

public class SaveFailureNoticeTests : IDisposable
{
    private readonly StoreFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void A_store_file_that_cannot_be_written_shows_one_toast_and_the_game_goes_on()
    {
        var writer = new Bounce.Engine.Storage.BackgroundWriter();
        var notice = new SaveFailureNotice(writer);
        f.rt.AddSystem(notice);
        var toasts = new List<string>();
        Action<string> onToast = toasts.Add;
        // The event is static, so the handler is removed in the finally block, or toasts from
        // later tests would reach this list.
        Tarnix.Manager.GameEvent.ToastPoped += onToast;
        try
        {
            // A folder in the way of the file makes every write fail, like a full disk.
            var blocked = Path.Combine(f.dataDir, "blocked");
            Directory.CreateDirectory(Path.Combine(blocked, "store.json.tmp"));
            for (int i = 0; i < 3; i++)
            {
                writer.Write(Path.Combine(blocked, "store.json"), "{}"u8.ToArray());
                // Waits for the background write, so its failure is known before the tick; three
                // failures must still give one toast.
                writer.Drain(TimeSpan.FromSeconds(10));
                f.rt.Tick(1f / 60f);
            }
        }
        finally { Tarnix.Manager.GameEvent.ToastPoped -= onToast; }

        Assert.Equal(new[] { WordTable.Get(SaveFailureNotice.WordKey) }, toasts);
        Assert.DoesNotContain(SaveFailureNotice.WordKey, toasts[0]);
        Assert.True(notice.Told);

        // A notice made after the failure (the game scene composed later) still tells it, once.
        var late = new SaveFailureNotice(writer);
        f.rt.AddSystem(late);
        Tarnix.Manager.GameEvent.ToastPoped += onToast;
        try { f.rt.Tick(1f / 60f); f.rt.Tick(1f / 60f); }
        finally { Tarnix.Manager.GameEvent.ToastPoped -= onToast; }
        Assert.True(late.Told);
        // One toast from each notice: the second tick adds none, and the first notice stays silent
        // although it is still registered.
        Assert.Equal(2, toasts.Count);
    }
}
