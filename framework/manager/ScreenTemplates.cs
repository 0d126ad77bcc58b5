using Bounce.Engine;

namespace Tarnix.Manager;

/// <summary>
/// The current runtime's screen templates the settings name, built with <see cref="GameObject.CreateTemplate"/>.
/// <see cref="Tarnix.UI.FrameworkScreens"/> registers the framework's own at start-up.
/// </summary>
public static class ScreenTemplates
{
    private sealed class Table : Dictionary<string, GameObject>
    {
        public Table() : base(StringComparer.Ordinal) { }
    }

    private static Table Templates => Runtime.Current.Values<Table>();

    public static void Register(string name, GameObject template) => Templates[name] = template;
    public static bool Unregister(string name) => Templates.Remove(name);

    public static GameObject? Get(string? name) =>
        !string.IsNullOrEmpty(name) && Templates.TryGetValue(name, out var t) && !t.IsDestroyed ? t : null;
}
