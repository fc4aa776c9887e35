namespace Client.Tests.Update;

/// <summary>A test that needs Debian's lighttpd; reported skipped, with the reason, when it is not installed.</summary>
public sealed class StockWebServerFactAttribute : FactAttribute
{
    public StockWebServerFactAttribute()
    {
        if (!StockWebServer.Installed)
            Skip = StockWebServer.Binary + " is not installed (scripts/setup installs lighttpd)";
    }
}
