using Synapse.TimeService;

// Standalone: dotnet run --project src/Synapse.TimeService -- --urls http://127.0.0.1:5080 [--TimeZone Europe/Berlin]
var builder = WebApplication.CreateSlimBuilder(args);
// Without an address of its own choosing the service stays on this machine.
if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["http_ports"]))
    builder.WebHost.UseUrls("http://127.0.0.1:5080");
builder.WebHost.ConfigureKestrel(TimeServiceLimits.Default.ApplyTo);
// One line per request is noise for a service this small; warnings still show.
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
var app = builder.Build();
var zone = TimeAnswer.ResolveZone(app.Configuration["TimeZone"], line => app.Logger.LogWarning("{Line}", line));
TimeServiceApp.Map(app, () => DateTimeOffset.UtcNow, zone);
app.Run();
