namespace Tapfield.Platform.Services.Urls;

/// <summary>Hands a web or store link to the desktop.</summary>
public interface IUrlOpener
{
    /// <summary>True when the link was handed to the desktop's opener; never throws.</summary>
    bool OpenUrl(string url);
}
