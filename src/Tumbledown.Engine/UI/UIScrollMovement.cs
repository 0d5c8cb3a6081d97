/*
 * Selects which components of a move UIScrollView keeps; Unrestricted keeps both.
 */
namespace Tumbledown.Engine.UI;

public enum UIScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}
