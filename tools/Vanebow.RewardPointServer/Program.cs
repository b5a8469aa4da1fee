/*
 * Builds the service from the command-line arguments and runs it until shutdown.
 */
using Vanebow.RewardPointServer;

WebApplication app = RewardPointServerApp.Build(args);
app.Run();
