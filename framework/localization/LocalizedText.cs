using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Manager;

namespace Tarnix.Localization;

/// <summary>Sets its object's text to the chosen language's text of <see cref="key"/> when it is enabled and when it starts.</summary>
public sealed class LocalizedText : Component
{
    public string key = "";

    // Start alone comes a frame after a panel is shown mid-frame, and that frame would draw the authored text.
    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    /// <summary>Sets the text now. Without a localisation manager the text is left as authored.</summary>
    public void Apply()
    {
        var localization = TarnixManager.localizationManager;
        if (localization == null) return;
        // The manager reads its table on first use, so no text ever waits for it.
        if (localization is LocalizationManager { isReady: false } manager) manager.Load();
        var text = GetComponent<Text>();
        if (text != null && !string.IsNullOrEmpty(key)) text.text = localization.GetLocalizedValue(key);
    }
}
