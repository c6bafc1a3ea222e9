using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Skyshaft.Shell.Autoplay;

namespace Skyshaft.Shell.Balance;

/// <summary>One career to play in a process of its own: which group of the report it belongs to, and its plan.</summary>
internal sealed record CareerJob(string Group, CareerPlan Plan);

/// <summary>A played career: its runs in order, and why it stopped early if it did.</summary>
internal sealed record Career(CareerJob Job, IReadOnlyList<CareerLine> Runs, string? Failure)
{
    public int Seed => Job.Plan.Seed;

    /// <summary>Play hours at the end of each run: run times plus the store's time a run.</summary>
    public double[] Hours()
    {
        var hours = new double[Runs.Count];
        var total = 0.0;
        for (var i = 0; i < Runs.Count; i++)
        {
            total += Runs[i].Seconds + CareerWorker.StoreSeconds;
            hours[i] = total / 3600;
        }
        return hours;
    }
}

/// <summary>
/// Plays careers side by side, each in a process of this program ("balance career"), at most
/// <c>parallel</c> at a time, and reads each one's runs from its output as they come; a progress bar
/// on the error stream counts the careers and the play time done.
/// </summary>
internal sealed class CareerRunner(int parallel, TextWriter progressOut)
{
    private readonly Lock gate = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double playedHours;
    /// <summary>How far each career has come, 0 to 1: by its hours, or by its runs when it is told a number of runs.</summary>
    private double[] shares = [];
    private int done;
    private int total;
    private string task = "";
    private long lastDrawn = -1000;

    public IReadOnlyList<Career> Play(string what, IReadOnlyList<CareerJob> jobs)
    {
        lock (gate)
        {
            task = what;
            done = 0;
            total = jobs.Count;
            playedHours = 0;
            shares = new double[jobs.Count];
        }
        var careers = new Career[jobs.Count];
        using var slots = new SemaphoreSlim(parallel);
        var tasks = new Task[jobs.Count];
        for (var i = 0; i < jobs.Count; i++)
        {
            var index = i;
            tasks[i] = Task.Run(async () =>
            {
                await slots.WaitAsync().ConfigureAwait(false);
                try
                {
                    careers[index] = await PlayOne(jobs[index], index).ConfigureAwait(false);
                }
                finally
                {
                    slots.Release();
                }
            });
        }
        Task.WaitAll(tasks);
        Draw(force: true);
        progressOut.WriteLine();
        return careers;
    }

    private async Task<Career> PlayOne(CareerJob job, int index)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under "dotnet skyshaft.dll" the process is the host: the program's own file comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in Arguments(job)) start.ArgumentList.Add(a);
        var runs = new List<CareerLine>();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var careerHours = 0.0;
        while (await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            CareerLine? run;
            try
            {
                run = JsonSerializer.Deserialize(line, CareerJson.Default.CareerLine);
            }
            catch (JsonException)
            {
                continue; // not a run's line: a message of the game's, said on its output
            }
            if (run == null) continue;
            runs.Add(run);
            var hours = (run.Seconds + CareerWorker.StoreSeconds) / 3600;
            careerHours += hours;
            lock (gate)
            {
                playedHours += hours;
                var share = careerHours / job.Plan.Hours;
                if (job.Plan.Runs is { } wanted) share = Math.Max(share, runs.Count / (double)wanted);
                shares[index] = Math.Min(share, 1);
            }
            Draw();
        }
        await process.WaitForExitAsync().ConfigureAwait(false);
        var error = (await errors.ConfigureAwait(false)).Trim();
        lock (gate)
        {
            done++;
            shares[index] = 1;
        }
        Draw();
        var failure = process.ExitCode == 0 ? null : $"exit code {process.ExitCode}" + (error.Length > 0 ? ": " + LastLine(error) : "");
        return new Career(job, runs, failure);
    }

    private static string LastLine(string text)
    {
        var end = text.TrimEnd().LastIndexOf('\n');
        return end < 0 ? text : text[(end + 1)..];
    }

    /// <summary>The command line of one career's process.</summary>
    internal static List<string> Arguments(CareerJob job)
    {
        var p = job.Plan;
        var args = new List<string>
        {
            "balance", "career",
            "--seed", p.Seed.ToString(CultureInfo.InvariantCulture),
            "--player", BalanceNames.Of(p.Style.Player),
            "--buy", BalanceNames.Of(p.Style.Buying),
            "--adverts", BalanceNames.Of(p.Style.Adverts),
            "--hours", p.Hours.ToString(CultureInfo.InvariantCulture),
        };
        if (p.Runs is { } runs) args.AddRange(["--runs", runs.ToString(CultureInfo.InvariantCulture)]);
        if (p.Save != null) args.AddRange(["--save", p.Save]);
        if (p.Levels != null) args.AddRange(["--levels", string.Join(',', p.Levels)]);
        if (p.Data != null) args.AddRange(["--data", p.Data]);
        return args;
    }

    private void Draw(bool force = false)
    {
        lock (gate)
        {
            var now = clock.ElapsedMilliseconds;
            if (!force && now - lastDrawn < 500) return;
            lastDrawn = now;
            var share = total > 0 ? shares.Sum() / total : 1;
            const int width = 30;
            var filled = (int)(share * width);
            progressOut.Write(string.Create(CultureInfo.InvariantCulture,
                $"\r{task}: [{new string('#', filled)}{new string('-', width - filled)}] {share * 100,3:0}%  {done}/{total} careers, {playedHours:0.0} h of play in {clock.Elapsed.TotalMinutes:0.0} min "));
            progressOut.Flush();
        }
    }
}

/// <summary>The words the command line and the report use for the player models and habits.</summary>
internal static class BalanceNames
{
    public static string Of(PlayerModel p) => p == PlayerModel.Skilled ? "skilled" : "casual";

    public static string Of(BuyingStrategy b) => b switch
    {
        BuyingStrategy.Plan => "plan",
        BuyingStrategy.Nothing => "nothing",
        _ => "cheapest",
    };

    public static string Of(AdvertHabit a) => a switch
    {
        AdvertHabit.Every => "every",
        AdvertHabit.Never => "never",
        _ => "third",
    };

    public static readonly string[] Players = ["casual", "skilled"];
    public static readonly string[] Buying = ["cheapest", "plan", "nothing"];
    public static readonly string[] Adverts = ["every", "third", "never"];

    public static PlayerModel Player(string s) => s == "skilled" ? PlayerModel.Skilled : PlayerModel.Casual;

    public static BuyingStrategy Buy(string s) => s switch
    {
        "plan" => BuyingStrategy.Plan,
        "nothing" => BuyingStrategy.Nothing,
        _ => BuyingStrategy.Cheapest,
    };

    public static AdvertHabit Advert(string s) => s switch
    {
        "every" => AdvertHabit.Every,
        "never" => AdvertHabit.Never,
        _ => AdvertHabit.EveryThird,
    };
}
