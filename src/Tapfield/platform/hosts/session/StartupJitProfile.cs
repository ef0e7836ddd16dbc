using System.Runtime;

namespace Tapfield.Platform.Hosts.Session;

/// <summary>
/// The JIT build replays the methods the last start compiled on spare cores while the window opens
/// (multicore JIT), and records this start's for the next. The profile is a cache in the system's
/// cache folder (see <see cref="UserFolders"/>), one per build of the game; the native build has
/// nothing to compile and skips it.
/// </summary>
public static class StartupJitProfile
{
    private static string? recording;
    private static string? target;

    public static void Start()
    {
        // Main itself was compiled to get here, unless this is the native build.
        if (JitInfo.GetCompiledMethodCount() == 0) return;
        try
        {
            // No absolute cache folder (no home): no profile, rather than one wherever the game was started.
            if (CacheDir() is not { } dir) return;
            Directory.CreateDirectory(dir);
            // One profile per build: another build's methods would only be skipped.
            string name = $"startup-{typeof(StartupJitProfile).Module.ModuleVersionId:N}.jitprofile";
            target = Path.Combine(dir, name);
            // Each process records into its own file and renames it into place, so games started
            // side by side never read a half-written profile.
            string own = $"{name}.{Environment.ProcessId}.tmp";
            recording = Path.Combine(dir, own);
            if (File.Exists(target)) File.Copy(target, recording, overwrite: true);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            recording = target = null;
        }
    }

    /// <summary>Ends the recording (the first frame is on screen) and keeps it for the next start.</summary>
    public static void Save()
    {
        if (recording is not { } own || target is not { } final) return;
        recording = target = null;
        try
        {
            ProfileOptimization.StartProfile(null);
            if (File.Exists(own)) File.Move(own, final, overwrite: true);
            string dir = Path.GetDirectoryName(final)!;
            foreach (var stale in Directory.EnumerateFiles(dir, "startup-*.jitprofile"))
                if (stale != final) File.Delete(stale);
            // A game killed before its first frame leaves its recording behind.
            foreach (var left in Directory.EnumerateFiles(dir, "startup-*.tmp"))
                if (int.TryParse(Path.GetExtension(Path.GetFileNameWithoutExtension(left)).TrimStart('.'), out int pid)
                    && !IsRunning(pid))
                    File.Delete(left);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(own); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string? CacheDir() => UserFolders.Machine.Cache();

    private static bool IsRunning(int pid)
    {
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{pid}");
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
