using System.Text.Json.Serialization;

namespace Skyshaft.Shell.Balance;

/// <summary>A purchase between two runs: the stat, the level it reached and what it cost.</summary>
public sealed record CareerPurchase(string Stat, int Level, long Price);

/// <summary>
/// One run of a career and the store visit after it, as a career's process writes it (one JSON
/// line a run) and the balance command reads it back.
/// </summary>
/// <param name="Run">The run's number in the career, from 1.</param>
/// <param name="Seconds">Game time from the run's start (the throw at the start ring) to its end.</param>
/// <param name="Height">The height the run reached.</param>
/// <param name="Money">The money the results page paid (the advert's double included).</param>
/// <param name="Death">The results page's cause of death.</param>
/// <param name="Level">The index of the level the run reached (0 "Sky").</param>
/// <param name="Cut">The run went on past the career's time limit and was ended as given up.</param>
/// <param name="Hits">Health the avatar lost in the run.</param>
/// <param name="Purchases">What the store visit after the run bought.</param>
/// <param name="MoneyAfter">The money left after that visit.</param>
/// <param name="NextPrice">The cheapest upgrade left after that visit; null when every stat is at its top.</param>
/// <param name="Levels">Each stat's level after that visit, by StatName.</param>
/// <param name="Throws">The taps of the run that were aimed throws (one the game had no use for included).</param>
/// <param name="QuickThrows">Throws that came less than a quarter of a second after the one before.</param>
/// <param name="MostThrowsASecond">The most throws in any one second of the run.</param>
public sealed record CareerLine(int Run, float Seconds, float Height, long Money, string Death, int Level, bool Cut, int Hits,
    IReadOnlyList<CareerPurchase> Purchases, long MoneyAfter, long? NextPrice, IReadOnlyList<int> Levels,
    int Throws = 0, int QuickThrows = 0, int MostThrowsASecond = 0);

[JsonSerializable(typeof(CareerLine))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class CareerJson : JsonSerializerContext;
