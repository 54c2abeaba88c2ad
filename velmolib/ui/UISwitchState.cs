/*
 * States that UISwitch's setState turns into sprite, text and clickability.
 */
namespace VelmoLib.UI;

public enum UISwitchState
{
    Selected = 0,
    Unselected = 1,
    Disabled = 2,
}
