using System.Globalization;
using System.Runtime.InteropServices;

namespace Synapse.Monkey;

internal static class Program
{
    private const string Usage = "usage: Synapse.Monkey [--seed N (chosen when left out)] [--events N] [--minutes M] [--screen NAME] [--restart-every N (events on average; 0: never)]";

    private static int Main(string[] args)
    {
        if (!MonkeyOptions.TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // A seed of its own choosing, said first so that a run that breaks can be replayed.
        if (!args.Contains("--seed"))
        {
            options = options with { Seed = Random.Shared.Next() };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {options.Seed} (chosen)"));
        }
        // Stopped from outside, the run ends as at its time limit: it says what it found and clears its folder.
        using var stop = new CancellationTokenSource();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        var result = Monkey.Run(options with { RecordFolder = Environment.CurrentDirectory },
            p => Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{p.Wall.TotalMinutes:0.0} min: {p.Events} events ({p.Events / p.Wall.TotalSeconds:0}/s), {p.Restarts}")),
            stop.Token);
        Console.WriteLine(result.Report());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.EventsRun} events in {result.WallSeconds:0.0} s ({result.EventsPerSecond:0} events/s), {result.VirtualSeconds / 3600:0.0} h of game time"));
        return result.Broken is null ? 0 : 1;
    }
}
