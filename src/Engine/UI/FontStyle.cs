/*
 * Names two font styles; Normal is zero and so the default.
 */
namespace Fletch.Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,
}
