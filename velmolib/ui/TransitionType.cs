/*
 * Selects whether UIManager's transition moves the arriving menu or fades opacity.
 */
namespace VelmoLib.UI;

public enum TransitionType
{
    Slide = 0,
    FadeIn = 1,
}
