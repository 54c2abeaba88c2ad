/*
 * Records how a stack entry was shown, so pop can choose dismiss.
 */
namespace VelmoLib.UI;

public enum PresentationType
{
    Pushed = 0,
    Presented = 1,
}
