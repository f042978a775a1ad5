namespace Storyloom.Engine.Text;

/// <summary>No usable font on this system and none given by the "font" setting.</summary>
public sealed class FontNotFoundException(string detail)
    : Exception("No usable font was found (" + detail + "). Install DejaVu Sans, Noto Sans or Liberation Sans "
        + "(Debian/Ubuntu: apt-get install fontconfig fonts-dejavu-core; Fedora: dnf install dejavu-sans-fonts) "
        + "or set the \"font\" setting to a .ttf file.");
