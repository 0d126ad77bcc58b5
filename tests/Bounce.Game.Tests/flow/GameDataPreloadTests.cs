using Bounce.Engine.Data;
using Bounce.Game.Flow;

namespace Bounce.Game.Tests.Flow;

public class GameDataPreloadTests : IDisposable
{
    private readonly IDisposable _assets = RepoAssets.Use();

    public void Dispose()
    {
        GameDataPreload.Cancel();
        _assets.Dispose();
    }

    [Fact]
    public void Each_build_takes_a_reading_of_its_own_and_only_the_first_reads_the_sounds()
    {
        GameDataPreload.Begin();
        var first = GameDataPreload.Take();
        GameDataPreload.BeginNext();
        var second = GameDataPreload.Take();

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotNull(first.audio);
        Assert.Null(second.audio);
        // Play changes what it was given: two builds never share the objects read.
        Assert.NotSame(first.flow, second.flow);
        Assert.NotSame(first.course.spawn, second.course.spawn);
        Assert.NotSame(first.menus, second.menus);
        Assert.Null(GameDataPreload.Take());
    }

    [Fact]
    public void A_reading_from_another_assets_folder_is_left_unused()
    {
        GameDataPreload.BeginNext();
        var saved = Assets.Root;
        var dir = Path.Combine(Path.GetTempPath(), "bounce-preload-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assets.Root = dir;
            Assert.Null(GameDataPreload.Take());
        }
        finally
        {
            Assets.Root = saved;
            Directory.Delete(dir, true);
        }
    }
}
