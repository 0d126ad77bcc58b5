using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Audio;
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>
/// A yes/no question. It opens its panel when it starts and answers exactly once: the answer goes
/// to the callback when the panel has closed, then the dialog object goes. Enter confirms and
/// Escape cancels while it is the topmost dialog.
/// </summary>
public class ConfirmCanvasController : Component, IConfirmScreen
{
    public Action<bool>? callback;
    public TweeningCanvas? tweeningCanvas;
    public Button? confirmButton, cancelButton;

    private Action? _onConfirm, _onCancel;
    private FocusScope? _scope;

    /// <summary>The dialog's claim on the keys while it waits for its answer.</summary>
    public FocusScope? focusScope => _scope;

    /// <summary>Set by the first answer; later clicks and keys find the dialog already answering.</summary>
    public bool answered { get; private set; }

    protected override void Awake()
    {
        _onConfirm = Confirm;
        _onCancel = Cancel;
        confirmButton?.onClick.AddListener(_onConfirm);
        cancelButton?.onClick.AddListener(_onCancel);
    }

    protected override void Start()
    {
        tweeningCanvas = GetComponentInChildren<TweeningCanvas>(includeInactive: true);
        _scope ??= Runtime.Current.Keys.Push(gameObject.name);
        tweeningCanvas?.Open();
    }

    /// <summary>This frame's press of <paramref name="key"/> for the dialog, until it is answered.</summary>
    protected bool TakeKey(KeyCode key) => !answered && _scope != null && _scope.Take(key);

    protected override void Update()
    {
        if (TakeKey(KeyCode.Escape)) Cancel();
        else if (TakeKey(KeyCode.Enter)) Confirm();
    }

    public virtual void Setup(Action<bool> callback) => this.callback = callback;

    public virtual void Confirm()
    {
        if (answered) return;
        AudioPlayer.instance?.PlaySFX(1f);
        Answer(true);
    }

    public virtual void Cancel()
    {
        if (answered) return;
        AudioPlayer.instance?.PlaySFX(0.6f, 0.8f);
        Answer(false);
    }

    private void Answer(bool value)
    {
        answered = true;
        _scope?.Close();
        if (tweeningCanvas == null)
        {
            // No panel to animate: answer and go at once rather than leave the question on screen.
            Finish(value);
            return;
        }
        tweeningCanvas.Close(() => Finish(value));
    }

    private void Finish(bool value)
    {
        var cb = callback;
        callback = null; // single use
        cb?.Invoke(value);
        CloseEnd();
    }

    public void CloseEnd() => gameObject.Destroy();

    protected override void OnDestroy() => _scope?.Close();

    protected override void OnCloned(Component original)
    {
        _onConfirm = _onCancel = null;
        callback = null;
        answered = false;
        _scope = null;
    }

    /// <summary>A question with a title, a text and two buttons; the four keys are localisation keys.</summary>
    public static GameObject CreateTemplate(string name, string titleKey, string infoKey, string confirmKey, string cancelKey)
    {
        var ui = UiKit.Framework;
        var root = UiKit.Template(name);
        var panel = ui.Frame(root, new Vector2(880f, 640f), "dialog", out _);
        ui.Text(panel, "Title", At.Centre(new Vector2(0f, 215f), new Vector2(780f, 110f)), Caption.Key(titleKey), ui.LabelStyle("dialogTitle"));
        ui.Text(panel, "Info", At.Centre(new Vector2(0f, 30f), new Vector2(760f, 230f)), Caption.Key(infoKey), ui.LabelStyle("dialogBody"));
        var dialog = root.AddComponent<ConfirmCanvasController>();
        dialog.cancelButton = ui.Button(panel, "Cancel", At.Centre(new Vector2(-205f, -210f), new Vector2(330f, 120f)), (ui.ButtonStyle("dialog") with { face = "cancel" }), Caption.Key(cancelKey), null);
        dialog.confirmButton = ui.Button(panel, "Confirm", At.Centre(new Vector2(205f, -210f), new Vector2(330f, 120f)), ui.ButtonStyle("dialog"), Caption.Key(confirmKey), null);
        return root;
    }
}
