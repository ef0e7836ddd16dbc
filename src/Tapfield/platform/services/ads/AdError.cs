namespace Tapfield.Platform.Services.Ads;

/// <summary>Why an advert did not load or display.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int NotReady = -24;
}
