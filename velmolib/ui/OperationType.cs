/*
 * Tells UIManager's transition whether a menu is entering or being returned to.
 */
namespace VelmoLib.UI;

public enum OperationType
{
    Push = 0,
    Pop = 1,
}
