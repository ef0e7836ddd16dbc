namespace Tapfield.Platform.Services.Ads;

/// <summary>What the ad-mediation service tells about an advert it loaded or showed.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName = "house", double Revenue = 0);
