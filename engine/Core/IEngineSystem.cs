namespace Bounce.Engine;

/// <summary>
/// A service the frame loop drives (physics, tweens, audio, rendering). Hooks run in this order in a
/// frame: for each fixed step <see cref="OnFixedStep"/> after the components' FixedUpdate; then
/// <see cref="OnUpdate"/> after Update and the routines; <see cref="OnLateUpdate"/> after LateUpdate;
/// <see cref="OnRender"/> last.
/// </summary>
public interface IEngineSystem
{
    void OnFixedStep(float fixedDeltaTime) { }
    void OnUpdate(float deltaTime, float unscaledDeltaTime) { }
    void OnLateUpdate() { }
    void OnRender() { }
    void OnSceneUnloading(Scene scene) { }
    void OnApplicationPause(bool paused) { }
    void OnShutdown() { }
}
