/*
 * Tells which field of a stored preference entry holds its value.
 */
namespace Fletch.Engine.Device;

internal enum PreferenceKind
{
    Int,
    Float,
    Text,
}
