/*
 * Runs parec as a child process while one background task copies its raw output into memory and
 * another collects its error text. Stop ends the process, lets the copy finish and turns the bytes
 * into samples. Call Stop before Dispose, which releases the process that Stop queries.
 */
using System.Diagnostics;

namespace Tapfield.Tests.Support;

/// <summary><c>parec</c> recording a PulseAudio source into memory until stopped.</summary>
public sealed class Recording : IDisposable
{
    private readonly Process parec;
    private readonly MemoryStream bytes = new();
    private readonly Task copying;
    private readonly Task<string> errors;

    public Recording(string server, string source, int rate)
    {
        Rate = rate;
        var psi = new ProcessStartInfo("parec",
            [$"--server={server}", "-d", source, "--format=s16le", $"--rate={rate}", "--channels=1", "--raw", "--latency-msec=20"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        try
        {
            parec = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new SoundServerUnavailableException($"parec cannot be run ({e.Message}); .ci/run installs pulseaudio-utils");
        }
        copying = parec.StandardOutput.BaseStream.CopyToAsync(bytes);
        // Read alongside the samples, so a full error pipe can't block parec; Stop quotes the text
        // when nothing was recorded.
        errors = parec.StandardError.ReadToEndAsync();
    }

    public int Rate { get; }

    /// <summary>Stops recording and returns the samples, -1 to 1.</summary>
    public float[] Stop()
    {
        if (!parec.HasExited) parec.Kill();
        parec.WaitForExit(5000);
        // The kill closes the pipe, which ends the copy; bytes still in flight would be missed
        // without this wait.
        copying.Wait(5000);
        var raw = bytes.ToArray();
        if (raw.Length == 0) throw new InvalidOperationException("parec recorded nothing: " + errors.Result);
        var samples = new float[raw.Length / 2];
        // Two bytes make one sample, so -32768 becomes -1, 16384 becomes 0.5 and 32767 lands just
        // under 1.
        for (int i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(raw, 2 * i) / 32768f;
        return samples;
    }

    public void Dispose()
    {
        try
        {
            if (!parec.HasExited) parec.Kill();
        }
        catch (InvalidOperationException) { }
        parec.Dispose();
        bytes.Dispose();
    }
}
