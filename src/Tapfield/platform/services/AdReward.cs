/*
 * Carries an advert reward as a label and amount, compared by value; `new AdReward()` equals
 * ("reward", 1).
 */
namespace Tapfield.Platform.Services;

public sealed record AdReward(string Label = "reward", int Amount = 1);
