namespace Arcstar.Platform.Adverts;

/// <summary>
/// Where the game finds its ad-mediation SDK: the desktop stand-in (<see cref="DesktopAdMediation"/>) unless a host
/// or a test sets another before the game first asks. It lives as long as the engine, across scene loads.
/// </summary>
public sealed class AdServices : EngineSystem
{
    private IAdMediation? _mediation;

    public IAdMediation Mediation
    {
        get => _mediation ??= Engine.GetSystem<DesktopAdMediation>();
        set => _mediation = value;
    }
}
