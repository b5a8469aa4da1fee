namespace Vanebow.Adsdk;

/// <summary>The process-wide in-house SDK client, built on first use and shared by every caller.</summary>
public static class Quor2dClient
{
    public static Client? client;

    public static Client BuildClient()
    {
        return client ??= new ClientAOS();
    }

    public static Client? getClient() => client;
}
