using Synapse.Server;
using Synapse.Server.Runs;
using Synapse.Server.Store;
using Synapse.TimeService;

// dotnet run --project src/Synapse.Server [-- --urls http://HOST:PORT] [--DataDir DIR] [--ConnectionStrings:Postgres "Host=...;..."]
var builder = WebApplication.CreateSlimBuilder(args);
// Without an address of its own choosing the server stays on this machine.
if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["http_ports"]))
    builder.WebHost.UseUrls(ServerApp.DefaultUrl);
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
var database = ServerSetup.DatabaseFrom(builder.Configuration);
try
{
    await Migrations.ApplyAsync(database);
}
catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
{
    // An operator's problem (no database, wrong password, a newer schema): one line saying which, not a stack.
    Console.Error.WriteLine($"synapse server: cannot use {database.Describe}: {e.Message}");
    return 1;
}
var setup = new ServerSetup
{
    Store = new GameStore(database, ServerSetup.FreshWithinFrom(builder.Configuration)),
    Verifier = new GameRunVerifier(),
    Limits = ServerSetup.LimitsFrom(builder.Configuration),
    TimeAnswerZone = TimeAnswer.ResolveZone(builder.Configuration["TimeZone"], Console.Error.WriteLine),
};
ServerApp.Configure(builder, setup);
var app = builder.Build();
app.Logger.LogInformation("Storing in {Database}", database.Describe);
ServerApp.Map(app, setup);
await app.RunAsync();
await database.DisposeAsync();
return 0;
