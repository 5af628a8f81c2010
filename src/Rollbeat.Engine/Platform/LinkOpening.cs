namespace Rollbeat.Engine.Platform;

/// <summary>
/// One link handed to the system's opener, as it goes: still opening, opened, or failed (refused,
/// no opener, or the opener reported it could not). The opener may report from another thread;
/// the game reads <see cref="State"/> once per frame.
/// </summary>
public sealed class LinkOpening
{
    private volatile LinkState state;

    public LinkOpening(string? address, LinkState state = LinkState.Opening)
    {
        Address = address;
        this.state = state;
    }

    /// <summary>The web address handed to the opener, or null when the link was refused.</summary>
    public string? Address { get; }

    public LinkState State => state;

    public static LinkOpening Failed(string? address) => new(address, LinkState.Failed);

    public static LinkOpening Opened(string address) => new(address, LinkState.Opened);

    /// <summary>Settles the outcome once; later calls change nothing.</summary>
    public void Settle(bool opened)
    {
        if (state == LinkState.Opening)
        {
            state = opened ? LinkState.Opened : LinkState.Failed;
        }
    }
}
