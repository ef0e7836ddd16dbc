using System.Numerics;
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;
using Tapfield.Platform.Navigation;
using Tapfield.Platform.Physics;
using Tapfield.Platform.Render;

namespace Tapfield.Levels.Duel;

/// <summary>
/// Walks the player towards the floor point under the finger, re-aiming only while the player is not
/// drifting back along z, and keeps the heading within 50 degrees of +z.
/// </summary>
public sealed class DuelWalker : Component
{
    public const float HeadingLimit = 50f;

    public NavMeshAgent? playerNavAgent;
    public Animator? playerAnimator;
    public Camera? playerCamera;
    public bool isRunning;
    public Vector3 lasPos;
    public Vector3 currentPos;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) lasPos = transform.position;
        if (Input.GetMouseButton(0))
        {
            currentPos = transform.position;
            if (currentPos.Z < lasPos.Z)
            {
                Debug.Log("aa22");
            }
            else
            {
                Debug.Log("aaa");
                var ray = playerCamera!.ScreenPointToRay(Input.mousePosition);
                if (Physics.Raycast(World, ray, out var hit, float.MaxValue)) playerNavAgent!.SetDestination(hit.point);
            }
            lasPos = currentPos;
        }
        isRunning = !(playerNavAgent!.remainingDistance <= playerNavAgent.stoppingDistance);
        playerAnimator!.SetBool("isRun", isRunning);
        Limit();
    }

    /// <summary>Keeps the yaw within the heading limit either side.</summary>
    public void Limit() => Heading.ClampYaw(transform, -HeadingLimit, HeadingLimit);
}
