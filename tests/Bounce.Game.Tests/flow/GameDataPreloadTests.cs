using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Game.Flow;

namespace Bounce.Game.Tests.Flow;

public class GameDataPreloadTests : IDisposable
{
    private readonly Runtime _rt = new() { RethrowExceptions = true, AssetRoot = RepoAssets.Root };

    public void Dispose() => _rt.Dispose();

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
        // Both readings have been taken and no new one was begun, so there is nothing to hand out.
        Assert.Null(GameDataPreload.Take());
    }

    [Fact]
    public void A_reading_from_another_assets_folder_is_left_unused()
    {
        GameDataPreload.BeginNext();
        var dir = Path.Combine(Path.GetTempPath(), "bounce-preload-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assets.Root = dir;
            Assert.Null(GameDataPreload.Take());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_reading_keeps_the_folder_it_started_with_and_a_disposed_runtime_leaves_no_worker_reading()
    {
        // The worker reads the folder it was handed, whatever the runtime's folder becomes meanwhile;
        // the next runtime on this thread starts elsewhere and sees no reading of the old one.
        GameDataPreload.Begin();
        _rt.AssetRoot = Path.GetTempPath();
        _rt.AssetRoot = RepoAssets.Root;
        var read = GameDataPreload.Take();
        Assert.NotNull(read);
        Assert.NotNull(read.audio);

        GameDataPreload.BeginNext();
        _rt.Dispose();
        using var next = new Runtime { AssetRoot = Path.GetTempPath() };
        Assert.Null(GameDataPreload.Take());
    }
}
