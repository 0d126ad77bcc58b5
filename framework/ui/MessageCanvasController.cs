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
        if (isDuplicate) return;
        gameObject.DontDestroyOnLoad();
        _onMessage = PopMessage;
        _onClose = HideMessage;
        closeButton?.onClick.AddListener(_onClose);
    }

    protected override void Start()
    {
        if (isDuplicate) return;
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
        if (!isShowing) return;
        isShowing = false;
        _scope?.Close();
        _scope = null;
        AudioPlayer.instance?.PlaySFX(1f);
        tweeningCanvas?.Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _scope?.Close();
    }

    protected override void OnCloned(Component original)
    {
        _onMessage = null;
        _onClose = null;
        isShowing = false;
        _scope = null;
    }

    public static GameObject CreateTemplate(string name, string closeKey)
    {
        var (root, canvas, panel) = ScreenLayout.Dialog(name, new Vector2(880f, 620f));
        var message = root.AddComponent<MessageCanvasController>();
        message.tweeningCanvas = canvas;
        message.titleText = ScreenLayout.Label(panel, "Title", "", 64, ScreenLayout.TitleColor, new Vector2(0f, 205f), new Vector2(780f, 110f));
        message.infoText = ScreenLayout.Label(panel, "Info", "", 50, ScreenLayout.BodyColor, new Vector2(0f, 20f), new Vector2(760f, 240f));
        message.closeButton = ScreenLayout.Button(panel, "Close", closeKey, ScreenLayout.ConfirmColor, new Vector2(0f, -205f));
        return root;
    }
}
