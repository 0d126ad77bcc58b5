/*
 * Tells whether canvas coordinates map to screen pixels or world units.
 */
namespace Bounce.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, WorldSpace }
