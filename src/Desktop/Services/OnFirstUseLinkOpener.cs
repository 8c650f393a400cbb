using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Services;

/// <summary>
/// A link opener made when the first link is opened. The desktop's opener starts a process,
/// and merely making it loads the framework's process library (about half a megabyte
/// resident) into a game that may never open a link.
/// </summary>
internal sealed class OnFirstUseLinkOpener : ILinkOpener
{
    private readonly Func<ILinkOpener> _make;
    private ILinkOpener? _opener;

    public OnFirstUseLinkOpener(Func<ILinkOpener> make) => _make = make;

    public void Open(string url) => (_opener ??= _make()).Open(url);
}
