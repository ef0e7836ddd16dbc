using Tapfield.Platform.Core;

namespace Tapfield.Levels.Candy;

/// <summary>Brings out one of the four candies at random, a fresh draw each time the level is made.</summary>
public sealed class CandyPicker : Component
{
    public SceneObject[] candies = [];

    protected override void Start() => candies[Random.Range(0, 4)].SetActive(true);
}
