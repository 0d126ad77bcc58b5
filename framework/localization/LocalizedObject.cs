using Bounce.Engine;
using Tarnix.Manager;

namespace Tarnix.Localization;

/// <summary>Shows one of two objects by language: <see cref="cnObject"/> for Chinese, <see cref="enObject"/> otherwise.</summary>
public sealed class LocalizedObject : Component
{
    public GameObject? enObject, cnObject;

    protected override void Start()
    {
        var localization = TarnixManager.localizationManager;
        if (localization == null) return;
        bool chinese = localization.isChinese;
        cnObject?.SetActive(chinese);
        enObject?.SetActive(!chinese);
    }
}
