namespace Bounce.Engine.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

/// <summary>Normal follows game time (stops at time scale 0); UnscaledTime follows real time.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>What a keyed track writes on its target object.</summary>
public enum AnimatedProperty
{
    ActiveSelf,
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalScale, LocalScaleX, LocalScaleY, LocalScaleZ,
    LocalEulerZ,
    AnchoredPositionX, AnchoredPositionY, SizeDeltaX, SizeDeltaY,
    CanvasGroupAlpha, GraphicAlpha, ImageFillAmount,
}
