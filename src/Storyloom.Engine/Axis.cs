/*
 * Distinguishes two directions as a plain enum.
 */
namespace Storyloom.Engine;

public enum Axis
{
    /// <summary>
    /// Value 0, so an unset field reads as this.
    /// </summary>
    Horizontal,
    Vertical,
}
