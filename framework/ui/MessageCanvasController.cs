/*
 * Runs the shared message box. CreateTemplate builds it, Awake prepares the handlers, and OnEnable
 * and OnDisable attach and detach it from the message event. PopMessage fills the texts, takes a
 * key scope and opens the panel; HideMessage undoes this for the button and the keys alike.
 * isShowing and _scope are set and cleared together, and must stay in step.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Localization;
using Tarnix.Manager;
using Tarnix.Utils;

namespace Tarnix.UI;

/// <summary>
/// The message box: a title and a text raised through <see cref="GameEvent.MessagePoped"/> or
/// <see cref="PopMessage"/>, closed by its button, Enter or Escape. One instance lives under the
/// framework's canvas for the whole run.
/// </summary>
public sealed class MessageCanvasController : Singleton<MessageCanvasController>
{
    public TweeningCanvas? tweeningCanvas;
    public Text? titleText, infoText;
    public Button? closeButton;

    private Action<string, string>? _onMessage;
    private Action? _onClose;
    private FocusScope? _scope;

    public bool isShowing { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // A duplicate leaves before the handlers exist, so OnEnable finds _onMessage null and
        // subscribes nothing; otherwise one message would be handled twice. This relies on Awake
        // running before OnEnable.
        if (isDuplicate) return;
        gameObject.DontDestroyOnLoad();
        _onMessage = PopMessage;
        _onClose = HideMessage;
        closeButton?.onClick.AddListener(_onClose);
    }

    protected override void Start()
    {
        if (isDuplicate) return;
        // Without a localization font, the texts keep the one from their style.
        if (TarnixManager.localizationManager is LocalizationManager { font: { } font })
        {
            if (titleText != null) titleText.font = font;
            if (infoText != null) infoText.font = font;
        }
    }

    protected override void OnEnable()
    {
        if (_onMessage != null) GameEvent.MessagePoped += _onMessage;
    }

    protected override void OnDisable()
    {
        if (_onMessage != null) GameEvent.MessagePoped -= _onMessage;
    }

    protected override void Update()
    {
        // The scope exists only while a message shows, so Escape and Enter are left alone the rest
        // of the time.
        if (_scope == null) return;
        if (_scope.Take(KeyCode.Escape) || _scope.Take(KeyCode.Enter)) HideMessage();
    }

    public void PopMessage(string title, string info)
    {
        if (titleText != null) titleText.text = title;
        if (infoText != null) infoText.text = info;
        isShowing = true;
        // A second message while one shows takes the box over; its keys stay where they were.
        _scope ??= Runtime.Current.Keys.Push(gameObject.name);
        tweeningCanvas?.Open();
    }

    public void HideMessage()
    {
        // Makes a repeated close do nothing, so a click and a key press together play one sound
        // and close the panel once.
        if (!isShowing) return;
        isShowing = false;
        _scope?.Close();
        // Must be cleared: PopMessage pushes a scope only when this is null, so a closed one left
        // here would leave the next message without keys.
        _scope = null;
        AudioPlayer.instance?.PlaySFX(1f);
        tweeningCanvas?.Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Covers destruction while a message shows, when HideMessage has not run and the scope
        // would otherwise keep the keys.
        _scope?.Close();
    }

    protected override void OnCloned(Component original)
    {
        // Handlers and scope belong to the source; used by a clone, they would hide the source's
        // box or release its keys.
        _onMessage = null;
        _onClose = null;
        isShowing = false;
        _scope = null;
    }

    public static GameObject CreateTemplate(string name, string closeKey)
    {
        var ui = UiKit.Framework;
        var root = UiKit.Template(name);
        var panel = ui.Frame(root, new Vector2(880f, 620f), "dialog", out var canvas);
        var message = root.AddComponent<MessageCanvasController>();
        message.tweeningCanvas = canvas;
        message.titleText = ui.Text(panel, "Title", At.Centre(new Vector2(0f, 205f), new Vector2(780f, 110f)), "", ui.LabelStyle("dialogTitle"));
        message.infoText = ui.Text(panel, "Info", At.Centre(new Vector2(0f, 20f), new Vector2(760f, 240f)), "", ui.LabelStyle("dialogBody"));
        // No click action is given because Awake adds HideMessage on the running instance.
        message.closeButton = ui.Button(panel, "Close", At.Centre(new Vector2(0f, -205f), new Vector2(330f, 120f)), ui.ButtonStyle("dialog"), Caption.Key(closeKey), null);
        return root;
    }
}
