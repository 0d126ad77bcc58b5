using Bounce.Engine;
using Bounce.Engine.UI;

namespace Tarnix.UI;

/// <summary>
/// Makes its button send <see cref="message"/> up the hierarchy when clicked, so a canvas built as
/// a template reaches its controller's operation by name (a copied button keeps no listeners).
/// </summary>
public sealed class ClickMessage : Component
{
    public string message = "";
    /// <summary>Sent as the message's argument when <see cref="hasArgument"/> is set.</summary>
    public int argument;
    public bool hasArgument;

    private Action? _onClick;

    protected override void Awake()
    {
        _onClick = Send;
        GetComponent<Button>()?.onClick.AddListener(_onClick);
    }

    public void Send()
    {
        if (message.Length == 0) return;
        if (hasArgument) gameObject.SendMessageUpwards(message, argument);
        else gameObject.SendMessageUpwards(message);
    }

    protected override void OnCloned(Component original) => _onClick = null;

    /// <summary>A button of <paramref name="parent"/> that sends <paramref name="message"/>.</summary>
    public static Button Add(Button button, string message, int? argument = null)
    {
        var click = button.gameObject.AddComponent<ClickMessage>();
        click.message = message;
        if (argument is int a) (click.argument, click.hasArgument) = (a, true);
        return button;
    }
}
