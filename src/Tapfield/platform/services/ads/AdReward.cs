/*
 * Describes what a rewarded advert grants; without arguments, one "reward".
 */
namespace Tapfield.Platform.Services.Ads;

public sealed record AdReward(string Label = "reward", int Amount = 1);
