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
/// </summary>
public static class TarnixServices
{
    private static readonly Func<Component>?[] Registered = new Func<Component>?[SlotCount];
    private static readonly Func<Component>?[] InUse = new Func<Component>?[SlotCount];
    private static readonly bool[] Overridden = new bool[SlotCount];

    private const int SlotCount = (int)TarnixServiceSlot.Spread + 1;

    /// <summary>Makes <typeparamref name="T"/> the service of <paramref name="slot"/>; a second registration replaces the first.</summary>
    public static void Register<T>(TarnixServiceSlot slot) where T : Component, new() => Registered[(int)slot] = static () => new T();

    /// <summary>For tests: uses <typeparamref name="T"/> in <paramref name="slot"/> until <see cref="Reset"/>.</summary>
    public static void Use<T>(TarnixServiceSlot slot) where T : Component, new()
    {
        InUse[(int)slot] = static () => new T();
        Overridden[(int)slot] = true;
    }

    /// <summary>For tests: leaves <paramref name="slot"/> empty until <see cref="Reset"/>.</summary>
    public static void UseNone(TarnixServiceSlot slot)
    {
        InUse[(int)slot] = null;
        Overridden[(int)slot] = true;
    }

    /// <summary>Drops every test override: each slot goes back to its registered service.</summary>
    public static void Reset()
    {
        Array.Clear(InUse);
        Array.Clear(Overridden);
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

    private static Func<Component>? Factory(TarnixServiceSlot slot) =>
        Overridden[(int)slot] ? InUse[(int)slot] : Registered[(int)slot];
}
