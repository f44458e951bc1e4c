/*
 * Names the easing that Tween.SetEase stores; a new tween has Linear.
 */
namespace Kesto;

public enum Ease
{
    Linear,
}
