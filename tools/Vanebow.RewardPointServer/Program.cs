/*
 * Runs the service until shutdown; a setup refusal exits with 2.
 */
using Vanebow.RewardPointServer;

try
{
    WebApplication app = RewardPointServerApp.Build(args);
    app.Run();
    return 0;
}
catch (ServerSetupException e)
{
    Console.Error.WriteLine("Vanebow.RewardPointServer: " + e.Message);
    return 2;
}
