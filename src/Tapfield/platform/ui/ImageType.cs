/*
 * Marks an image as plain or drawn by its fillAmount share.
 */
namespace Tapfield.Platform.UI;

public enum ImageType
{
    Simple,
    Filled,
}
