/*
 * Lists screen orientations; Portrait is the default value, yet ProfileDevice starts with
 * AutoRotation.
 */
namespace Kesto;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}
