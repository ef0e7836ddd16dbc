namespace Tapfield.Platform.Hosts.Session;

/// <summary>What an input script does beyond the finger: keys, the window's focus and minimise, a gamepad.</summary>
public interface ISessionInput
{
    void Key(string key, bool down);

    void Focus(bool focused);

    void Minimise(bool minimised);

    void Pad(PadButton button, bool down);

    /// <summary>The script placed or pressed the pointer.</summary>
    void PointerUsed();
}
