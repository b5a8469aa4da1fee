using Vanebow.RewardServer;

WebApplication app = RewardServerApp.Build(args);
app.Run();
