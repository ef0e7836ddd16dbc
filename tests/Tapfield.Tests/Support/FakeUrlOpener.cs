using Tapfield.Platform.Services.Urls;

namespace Tapfield.Tests.Support;

public sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>False stands for a desktop with no opener for the link.</summary>
    public bool Works { get; set; } = true;

    public bool OpenUrl(string url)
    {
        Opened.Add(url);
        return Works;
    }
}
