using Bounce.Engine;

namespace Bounce.Game.TemplateKit;

/// <summary>Lives on the audio controller's object and hands finished self-releasing cases back every frame.</summary>
internal sealed class AudioCaseWatcher : Component
{
    public SoundController? owner;

    protected override void Update() => owner?.ReleaseFinished();
}
