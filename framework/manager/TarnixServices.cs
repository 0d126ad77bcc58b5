using Bounce.Engine;

namespace Tarnix.Manager;

/// <summary>The services the manager creates at start, each in its own slot.</summary>
public enum TarnixServiceSlot
{
    Shop,
    Ads,
    Analytics,
    Spread,
}

/// <summary>
/// Which class fills each service slot. A service registers its own type from its own file
/// (a module initializer calling <see cref="Register{T}"/>), so the compiler checks the name and
/// the folder or namespace it lives in does not matter. A slot nobody fills is logged once at start.
/// A test's choice (<see cref="Use{T}"/>, <see cref="UseNone"/>) belongs to the current runtime:
/// the next runtime starts with the registered services again.
/// </summary>
public static class TarnixServices
{
    // Written by the module initializers as the assemblies load, read at every start.
    private static readonly Func<Component>?[] Registered = new Func<Component>?[SlotCount];

    private const int SlotCount = (int)TarnixServiceSlot.Spread + 1;

    private sealed class Overrides
    {
        public readonly Func<Component>?[] inUse = new Func<Component>?[SlotCount];
        public readonly bool[] overridden = new bool[SlotCount];
    }

    /// <summary>Makes <typeparamref name="T"/> the service of <paramref name="slot"/>; a second registration replaces the first.</summary>
    public static void Register<T>(TarnixServiceSlot slot) where T : Component, new()
    {
        lock (Registered) Registered[(int)slot] = static () => new T();
    }

    /// <summary>For tests: the current runtime uses <typeparamref name="T"/> in <paramref name="slot"/>.</summary>
    public static void Use<T>(TarnixServiceSlot slot) where T : Component, new()
    {
        var o = Runtime.Current.Values<Overrides>();
        o.inUse[(int)slot] = static () => new T();
        o.overridden[(int)slot] = true;
    }

    /// <summary>For tests: the current runtime leaves <paramref name="slot"/> empty.</summary>
    public static void UseNone(TarnixServiceSlot slot)
    {
        var o = Runtime.Current.Values<Overrides>();
        o.inUse[(int)slot] = null;
        o.overridden[(int)slot] = true;
    }

    public static bool IsAvailable(TarnixServiceSlot slot) => Factory(slot) != null;

    /// <summary>Adds the service of <paramref name="slot"/> to <paramref name="host"/>; logs and returns null when there is none.</summary>
    internal static Component? Add(TarnixServiceSlot slot, GameObject host)
    {
        var create = Factory(slot);
        if (create == null)
        {
            Log.Info($"Tarnix: no {slot} service is built in; skipped.");
            return null;
        }
        return host.AddComponent(create());
    }

    private static Func<Component>? Factory(TarnixServiceSlot slot)
    {
        var o = Runtime.CurrentOrNull?.GetService<Overrides>();
        if (o != null && o.overridden[(int)slot]) return o.inUse[(int)slot];
        lock (Registered) return Registered[(int)slot];
    }
}
