using Bounce.Engine;
using Bounce.Engine.UI;

namespace Bounce.Game.TemplateKit;

/// <summary>A label showing the game's word for <see cref="Key"/>, with an optional "{0}" filled in.</summary>
public sealed class WordLabel : Component
{
    private string _key = "";
    private string? _argument;
    public Text? target;

    public string Key
    {
        get => _key;
        set { _key = value ?? ""; Refresh(); }
    }

    /// <summary>What "{0}" in the word stands for.</summary>
    public string? Argument
    {
        get => _argument;
        set { _argument = value; Refresh(); }
    }

    protected override void Awake() => target ??= gameObject.GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        target ??= gameObject.GetComponent<Text>();
        if (target == null || _key.Length == 0) return;
        var word = WordTable.Get(_key);
        target.text = _argument == null ? word : word.Replace("{0}", _argument, StringComparison.Ordinal);
    }
}
