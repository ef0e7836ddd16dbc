/*
 * Checks the animator's named true-or-false parameters: what an unknown name reads as, how
 * repeated writes are listed, and that access to a known name costs no memory. Each test takes an
 * animator in a fresh world, so no parameter carries over.
 */
using Tapfield.Platform.Animation;
using Tapfield.Platform.Core;

namespace Tapfield.Tests.Animation;

public class AnimatorTests
{
    private static Animator NewAnimator() => new World().CreateObject("a").AddComponent<Animator>();

    [Fact]
    public void A_parameter_never_set_reads_false_and_is_not_listed()
    {
        var animator = NewAnimator();

        Assert.False(animator.GetBool("isRun"));
        Assert.False(animator.HasParameter("isRun"));
        Assert.Empty(animator.Parameters);
    }

    [Fact]
    public void Set_values_read_back_and_every_parameter_is_listed_once_with_its_latest_value()
    {
        var animator = NewAnimator();

        animator.SetBool("isRun", true);
        animator.SetBool("isDie", true);
        animator.SetBool("isRun", false);
        animator.SetBool("isWin", false);

        Assert.False(animator.GetBool("isRun"));
        Assert.True(animator.GetBool("isDie"));
        Assert.True(animator.HasParameter("isWin"));
        // Names are case-sensitive, so isrun is a different parameter that was never set.
        Assert.False(animator.HasParameter("isrun"));
        // ToDictionary throws on a repeated key, so this also fails if isRun, set twice, were
        // listed twice.
        Assert.Equal(
            new Dictionary<string, bool> { ["isRun"] = false, ["isDie"] = true, ["isWin"] = false },
            animator.Parameters.ToDictionary());
    }

    [Fact]
    public void Reading_and_writing_an_existing_parameter_allocates_nothing()
    {
        var animator = NewAnimator();
        // The first write creates the parameter and the first calls run outside the measured part,
        // so the loop sees only repeated access.
        animator.SetBool("isRun", false);
        bool seen = animator.GetBool("isRun");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            animator.SetBool("isRun", i % 2 == 0);
            seen ^= animator.GetBool("isRun") || animator.HasParameter("isRun");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The right side is true on each pass because the parameter exists, so 1000 flips, an even
        // number, bring seen back to its starting false.
        Assert.False(seen);
    }
}
