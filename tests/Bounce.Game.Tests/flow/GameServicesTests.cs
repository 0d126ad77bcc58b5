using Bounce.Engine;
using Bounce.Game.Tests.Store;
using Bounce.Game.Flow;
using Bounce.Game.TemplateKit;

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
        Assert.Empty(Directory.GetFiles(f.dataDir));

        var own = f.InstallAchievements(StoreFixture.Single(14));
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
