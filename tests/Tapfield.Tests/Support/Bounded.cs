namespace Tapfield.Tests.Support;

/// <summary>A guard against a hang (a start that waits for ever), not a measure of speed.</summary>
public static class Bounded
{
    public static T Run<T>(Func<T> work, string what, int seconds = 60)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"{what} did not finish within {seconds} s.");
        return task.Result;
    }
}
