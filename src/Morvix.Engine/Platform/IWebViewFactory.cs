namespace Morvix.Engine.Platform;

/// <summary>Creates in-app web views.</summary>
public interface IWebViewFactory
{
    IWebView Create();
}
