using System.Globalization;

namespace Synapse.Monkey;

internal static class Program
{
    private const string Usage = "usage: Synapse.Monkey [--seed N] [--events N] [--screen NAME] [--restart-every N (events on average; 0: never)]";

    private static int Main(string[] args)
    {
        if (!MonkeyOptions.TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var result = Monkey.Run(options with { RecordFolder = Environment.CurrentDirectory });
        Console.WriteLine(result.Report());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{result.EventsRun} events in {result.WallSeconds:0.0} s ({result.EventsPerSecond:0} events/s), {result.VirtualSeconds / 3600:0.0} h of game time"));
        return result.Broken is null ? 0 : 1;
    }
}
