using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;

namespace Tapfield.Levels.Glass;

/// <summary>
/// A breaking panel bursts into shards the moment its pieces start to fall, instead of dropping as
/// four whole tiles; the pieces still fall (and still collide), unseen.
/// </summary>
public sealed class Shatter : Component
{
    public Rigidbody[] pieces = [];
    public ParticleSystem? shards;

    private bool broken;

    protected override void Update()
    {
        if (broken || !pieces.Any(static p => p && p.useGravity)) return;
        broken = true;
        foreach (var piece in pieces)
            if (piece && piece.GetComponent<ShapeRenderer>() is { } look) look.enabled = false;
        if (shards is not null)
        {
            shards.gameObject.SetActive(true);
            shards.Play();
        }
    }
}
