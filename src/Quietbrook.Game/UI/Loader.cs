namespace Quietbrook.Game.UI;

/// <summary>"Loader": a loading indicator shown on top while an advertisement is awaited; the window that opened it closes it with force.</summary>
public class Loader : BaseWindow
{
}
