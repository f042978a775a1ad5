/*
 * Lists three vertical positions; Top comes first, making it the default value.
 */
namespace Storyloom.Engine.Text;

public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
