using System.Reflection;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Game.Flow;
using Bounce.Game.Player;

namespace Bounce.Game.Tests;

/// <summary>The repository's designer data folder, found above the test binaries.</summary>
internal static class RepoAssets
{
    public static string Root { get; } = Find();

    /// <summary>Points the assets at <see cref="Root"/> until disposed, then back where they were.</summary>
    public static IDisposable Use()
    {
        var restore = new Restore(Assets.Root);
        Assets.Root = Root;
        return restore;
    }

    private sealed class Restore(string old) : IDisposable
    {
        public void Dispose() => Assets.Root = old;
    }

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bounce.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("The repository's assets folder was not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>
/// A loaded "Game" scene over the repository's assets, with the log captured and kept off the
/// console; dispose puts the log and the assets folder back.
/// </summary>
public abstract class GameSceneFixture : IDisposable
{
    /// <summary>The combo system's pools, which combo platforms take their triggers from.</summary>
    protected static void CreateComboPools()
    {
        var combo = ComboSettings.Load();
        ComboFactory.CreatePools(combo, ComboFactory.CreateHighlightMaterial(combo.trigger));
    }

    public readonly Runtime rt;
    private readonly LogCapture _log;
    private readonly bool _oldConsole;
    private readonly string _oldRoot = Assets.Root;

    protected GameSceneFixture()
    {
        _oldConsole = Log.ToConsole;
        Log.ToConsole = false;
        _log = Log.Capture();
        Assets.Root = RepoAssets.Root;
        rt = new Runtime { RethrowExceptions = true };
        rt.Scenes.Register(GameKeys.GameScene, (int)Scenes.Game, _ => { });
        rt.Scenes.LoadSceneImmediate(GameKeys.GameScene);
    }

    protected LogCapture log => _log;

    /// <summary>Sets the player the game reads (its setter is private).</summary>
    internal static void SetPlayerInstance(PlayerController? p) =>
        typeof(PlayerController).GetProperty(nameof(PlayerController.instance), BindingFlags.Public | BindingFlags.Static)!.SetValue(null, p);

    public virtual void Dispose()
    {
        rt.Dispose();
        Assets.Root = _oldRoot;
        _log.Dispose();
        Log.ToConsole = _oldConsole;
        GC.SuppressFinalize(this);
    }
}
