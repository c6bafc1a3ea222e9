using System.Numerics;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;
using Skyshaft.Run;

namespace Skyshaft.Shell.Autoplay;

/// <summary>
/// A player that plays itself. It sees what a player sees (<see cref="PlayerView"/>) and acts as a
/// player does: a tap is a press in one frame and a release in the next at a view pixel, fed to
/// the engine's input like the window's pointer, so every tap takes the game's own path. It is held
/// to what a person can do: it reacts to nothing that has been on screen for less than
/// <see cref="ReactionFrames"/>, taps at most four times a second (<see cref="TapGapFrames"/>),
/// throws land around their aim with a spread (<see cref="CasualAimSpread"/>) and never past the
/// view's edge.
///
/// Each frame, before the game's frame (the view is the one last drawn):
/// 1. a tap pressed last frame is released;
/// 2. on a results page: once the money has counted up, the run is recorded; then the store
///    (or, every <see cref="SettingsEvery"/>th run, the settings);
/// 3. in a run (as <see cref="PlayerModel.Casual"/> plays it; <see cref="PlayerModel.Skilled"/> is
///    <see cref="PlaySkilled"/>), with the wheel at hand: a ring on screen, else an enemy (a Squirm by its tail)
///    within reach, else every so often the wall on the far side from the nearest enemy or laser
///    beam, each aimed where the target will be when the wheel arrives (its speed as seen on
///    screen); a beam is a hazard to dodge, never a target;
/// 4. in the store: upgrades as its <see cref="AutoplayStyle"/> buys them (by default the cheapest
///    it can afford, one at a time), then back to a new run; by default every
///    <see cref="AdvertEvery"/>th visit it first watches the rewarded advert to its end;
/// 5. on an advert: "Continue" or "Skip" when offered; in the settings: a look, then back.
/// </summary>
internal sealed partial class Autoplayer : IInputSource
{
    // Pace, reaction and aim: what a person can do, for both players.
    /// <summary>Four taps a second at most.</summary>
    public const int TapGapFrames = 15;
    /// <summary>Nothing newer on screen than this is reacted to: 0.25 s.</summary>
    public const int ReactionFrames = 15;
    /// <summary>The standard deviation of where the casual player's throw lands around its aim, in world units, each axis (the shaft is about 4.4 wide).</summary>
    public const float CasualAimSpread = 0.2f;
    /// <summary>A throw aimed nearer the view's edge than this (world units) is kept this far inside: a finger taps the screen, not past it.</summary>
    public const float EdgeMargin = 0.1f;
    public const int WallJumpGapFrames = 75;
    public const int SettleFrames = 45;
    public const int StoreStepFrames = 20;
    public const int PurchasesPerVisit = 12;
    public const int SettingsEvery = 5;
    public const int AdvertEvery = 3;
    /// <summary>The wheel rides with the avatar when it is this close to it (world units).</summary>
    public const float AtHandDistance = 0.6f;
    /// <summary>Enemies further than this many seconds of wheel flight are left alone.</summary>
    public const float ReachSeconds = 0.45f;
    /// <summary>An enemy this close to the avatar is dodged with a wall jump when it cannot be hit first.</summary>
    public const float DangerDistance = 1.6f;
    /// <summary>Until a throw has been watched, the wheel is taken to fly this fast (world units a second).</summary>
    public const float FirstGuessWheelSpeed = 15f;
    /// <summary>Runs whose records are kept (the latest); a soak of thousands of runs stays the same size.</summary>
    public const int KeptRuns = 1000;

    private static readonly string[] EnemyTags = [Tags.Enemy, Tags.SquirmTail, Tags.Worm];
    /// <summary>What a Puke's laser looks like: drawn as an enemy, but only to be kept away from.</summary>
    private const string BeamLook = "Enemies/Blast";
    /// <summary>The store's rows by stat, named as the store scene names them.</summary>
    private static readonly string[] StatRows = [.. Data.StatTable.All.Select(s => s.Key + "Row")];

    private readonly GameHost host;
    private readonly PlayerView view;
    private readonly int runsWanted;
    private readonly Func<bool>? checkSave;
    private readonly AutoplayStyle style;
    private readonly List<GameObject> seen = new(64);
    private readonly Dictionary<int, Vector2> lastPositions = new(64);
    private readonly Dictionary<int, Vector2> positions = new(64);
    private readonly HashSet<int> usedRings = new();
    /// <summary>When each object on screen was first seen (frame), for the reaction time.</summary>
    private readonly Dictionary<int, int> firstSeen = new(64);
    /// <summary>The player's own hand: where its throws land around their aim, apart from the game's random streams.</summary>
    private readonly Random aimSpread;
    private ThrowTally throws;
    private readonly List<RunRecord> runs = new();
    private int runsPlayed;

    private bool releaseNext;
    private Vector2 tapPoint;
    private int lastTapFrame = -1000;
    private string scene = "";
    private int sceneFrames;
    private int runsSeen;
    private int wallSide = 1;

    // The wheel as watched: where it was, and how fast it flew after the last throw.
    private Vector2 lastWheel;
    private int framesSinceThrow = 1000;
    private float wheelSpeed = FirstGuessWheelSpeed;
    private int lastRingTarget = -1;

    // The run and its results page as watched.
    private float hudHeight;
    // The results page's money as last seen, kept as characters: it changes every frame of the count-up.
    private char[] moneyShown = new char[32];
    private int moneyLength;
    private int moneySteadyFrames;
    // The results page's height, as it counts up: the HUD's last reading is a frame short of the end.
    private float? pageHeight;
    private bool recorded;
    private int storeVisits;
    private int purchases;
    private bool advertWatched;

    /// <param name="runs">Runs to play; 0 plays on for good.</param>
    /// <param name="checkSave">Whether the save file on disk is readable, asked after every run.</param>
    /// <param name="style">How it plays and shops; null is <see cref="AutoplayStyle.Default"/>.</param>
    /// <param name="seed">Seeds the player's own aim spread, apart from the game's random streams.</param>
    public Autoplayer(GameHost host, int runs, Func<bool>? checkSave = null, AutoplayStyle? style = null, int seed = 0)
    {
        this.host = host;
        view = new PlayerView(host);
        runsWanted = runs;
        this.checkSave = checkSave;
        this.style = style ?? AutoplayStyle.Default;
        aimSpread = new Random(seed);
    }

    public AutoplayStyle Style => style;

    /// <summary>The runs played so far, the latest <see cref="KeptRuns"/> of them (<see cref="RunsPlayed"/> counts them all).</summary>
    public IReadOnlyList<RunRecord> Runs => runs;

    /// <summary>Every run played so far.</summary>
    public int RunsPlayed => runsPlayed;

    /// <summary>All the runs asked for are played.</summary>
    public bool Finished => runsWanted > 0 && runsPlayed >= runsWanted;

    /// <summary>Called after each recorded run.</summary>
    public Action<RunRecord>? RunFinished { get; set; }

    public void Poll(InputState state)
    {
        if (releaseNext)
        {
            releaseNext = false;
            state.Release(tapPoint);
            return;
        }
        if (host.SceneName != scene)
        {
            scene = host.SceneName;
            sceneFrames = 0;
            purchases = 0;
            advertWatched = false;
            if (scene == SceneNames.Store) storeVisits++;
        }
        sceneFrames++;
        if (LevelManager.runsStarted != runsSeen)
        {
            runsSeen = LevelManager.runsStarted;
            BeginRun();
        }
        if (Finished) return;

        switch (scene)
        {
            case SceneNames.Main: PlayMain(state); break;
            case SceneNames.Store: Shop(state); break;
            case SceneNames.Settings: LookAtSettings(state); break;
        }
    }

    private void Tap(InputState state, Vector2 screenPoint)
    {
        tapPoint = screenPoint;
        state.Press(screenPoint);
        releaseNext = true;
        lastTapFrame = host.FrameCount;
    }

    private bool TapButton(InputState state, string label)
    {
        var b = view.UsableButton(label);
        if (b == null) return false;
        Tap(state, b.rectTransform.ScreenCenter);
        return true;
    }

    private int FramesSinceTap => host.FrameCount - lastTapFrame;

    // ---- the run ----

    /// <summary>A run manager has started: a new run, whether its scene came from the store or from itself.</summary>
    private void BeginRun()
    {
        hudHeight = 0;
        recorded = false;
        moneyLength = 0;
        pageHeight = null;
        usedRings.Clear();
        lastPositions.Clear();
        firstSeen.Clear();
        throws = default;
    }

    private void PlayMain(InputState state)
    {
        view.LookAtUi();
        if (Advert(state)) return;
        var results = view.IndexOf(GameTexts.Get(GameTexts.ResultsTitle));
        if (results >= 0)
        {
            Results(state, results);
            return;
        }
        WatchHud();
        if (style.Player == PlayerModel.Skilled) PlaySkilled(state);
        else Play(state);
    }

    private void WatchHud()
    {
        var texts = view.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var h = PlayerView.Number(texts[i].chars);
            if (h is { } height && height > hudHeight) hudHeight = height;
        }
    }

    /// <summary>
    /// What both players follow each frame: where the avatar and the wheel are, how fast the wheel
    /// flies (from its second and third frame out), whether it reached the ring aimed at, and the movers;
    /// false while either is out of sight.
    /// </summary>
    private bool Follow(out Vector2 avatar, out Vector2 wheel)
    {
        wheel = default;
        if (!view.TryFind(Tags.Launcher, out _, out avatar) || !view.TryFind(Tags.Wheel, out _, out wheel)) return false;
        framesSinceThrow++;
        if (framesSinceThrow is 2 or 3)
        {
            var flown = Vector2.Distance(wheel, lastWheel) * 60f;
            if (flown > 1f) wheelSpeed = flown;
        }
        lastWheel = wheel;
        if (lastRingTarget >= 0) MarkRingReached(wheel);
        WatchMovers();
        for (var i = 0; i < seen.Count; i++) firstSeen.TryAdd(seen[i].Id, host.FrameCount);
        // What is not noticed yet is not there for a person.
        for (var i = seen.Count - 1; i >= 0; i--)
        {
            if (host.FrameCount - firstSeen[seen[i].Id] < ReactionFrames) seen.RemoveAt(i);
        }
        return true;
    }

    private void Play(InputState state)
    {
        if (!Follow(out var avatar, out var wheel)) return;
        if (Vector2.Distance(wheel, avatar) > AtHandDistance || FramesSinceTap < TapGapFrames) return;

        if (BestRing(avatar, out var ringId, out var ringAim))
        {
            lastRingTarget = ringId;
            Throw(state, ringAim);
            return;
        }
        // Until the height counts, the climb has not begun: the start ring is all there is to throw at.
        if (hudHeight <= 0) return;
        var danger = NearestEnemy(avatar, out var enemyAim, out var enemyAt);
        if (danger < wheelSpeed * ReachSeconds)
        {
            Throw(state, enemyAim);
            return;
        }
        var threatened = Vector2.Distance(enemyAt, avatar) < DangerDistance;
        if (BeamOver(avatar, out var beamX))
        {
            threatened = true;
            enemyAt = new Vector2(beamX, avatar.Y);
        }
        if (FramesSinceTap >= WallJumpGapFrames || threatened)
        {
            if (threatened) wallSide = enemyAt.X > avatar.X ? -1 : 1;
            else wallSide = -wallSide;
            if (WallPoint(avatar, wallSide, out var wallAim)) Throw(state, wallAim);
        }
    }

    /// <summary>A throw at a world point: it lands around it by the player's spread, inside the view.</summary>
    private void Throw(InputState state, Vector2 aim)
    {
        var spread = style.Player == PlayerModel.Skilled ? SkilledAimSpread : CasualAimSpread;
        aim += new Vector2(Gaussian(), Gaussian()) * spread;
        var half = PlayerView.HalfView() - new Vector2(EdgeMargin);
        aim = Vector2.Clamp(aim, -half, half);
        framesSinceThrow = 0;
        throws.Add(host.FrameCount);
        Tap(state, PlayerView.ToScreen(aim));
    }

    private float Gaussian()
    {
        // Box–Muller; 1 - u keeps the logarithm off zero.
        var u = 1.0 - aimSpread.NextDouble();
        var v = aimSpread.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    /// <summary>Remembers where rings and enemies are this frame, to see how they move.</summary>
    private void WatchMovers()
    {
        lastPositions.Clear();
        foreach (var (id, p) in positions) lastPositions[id] = p;
        positions.Clear();
        seen.Clear();
        view.OnScreen(Tags.Ring, seen);
        for (var t = 0; t < EnemyTags.Length; t++) view.OnScreen(EnemyTags[t], seen);
        for (var i = 0; i < seen.Count; i++) positions[seen[i].Id] = PlayerView.Position(seen[i]);
    }

    /// <summary>Where a seen object will be when a wheel thrown now reaches it.</summary>
    private Vector2 Lead(int id, Vector2 at, Vector2 avatar)
    {
        if (!lastPositions.TryGetValue(id, out var before)) return at;
        var velocity = (at - before) * 60f;
        var aim = at;
        for (var k = 0; k < 2; k++)
        {
            var t = Vector2.Distance(aim, avatar) / MathF.Max(wheelSpeed, 1f);
            aim = at + velocity * t;
        }
        return aim;
    }

    private bool BestRing(Vector2 avatar, out int id, out Vector2 aim)
    {
        id = -1;
        aim = default;
        var best = float.MaxValue;
        var half = PlayerView.HalfView();
        for (var i = 0; i < seen.Count; i++)
        {
            var go = seen[i];
            if (go.Tag != Tags.Ring || usedRings.Contains(go.Id)) continue;
            var at = positions[go.Id];
            var target = Lead(go.Id, at, avatar);
            if (MathF.Abs(target.Y) > half.Y * 0.95f) continue; // it would leave the view first
            var d = Vector2.Distance(at, avatar);
            if (d < best)
            {
                best = d;
                id = go.Id;
                aim = target;
            }
        }
        return id >= 0;
    }

    /// <summary>A ring the wheel has reached is spent: it is not thrown at again.</summary>
    private void MarkRingReached(Vector2 wheel)
    {
        if (positions.TryGetValue(lastRingTarget, out var ring) && Vector2.Distance(wheel, ring) < 0.6f)
        {
            usedRings.Add(lastRingTarget);
            lastRingTarget = -1;
        }
        else if (framesSinceThrow > 90) lastRingTarget = -1;
    }

    /// <summary>The distance to the nearest enemy on screen (max when none), where to aim at it and where it is.</summary>
    private float NearestEnemy(Vector2 avatar, out Vector2 aim, out Vector2 at)
    {
        var best = float.MaxValue;
        aim = default;
        at = new Vector2(float.MaxValue / 4, float.MaxValue / 4);
        for (var i = 0; i < seen.Count; i++)
        {
            var go = seen[i];
            if (go.Tag == Tags.Ring || PlayerView.Looks(go) == BeamLook) continue;
            var p = positions[go.Id];
            var d = Vector2.Distance(p, avatar);
            if (d >= best) continue;
            best = d;
            at = p;
            aim = Lead(go.Id, p, avatar);
        }
        return best;
    }

    /// <summary>Whether a laser beam on screen stands in the avatar's lane (within a metre across), and where.</summary>
    private bool BeamOver(Vector2 avatar, out float x)
    {
        for (var i = 0; i < seen.Count; i++)
        {
            var go = seen[i];
            if (go.Tag == Tags.Ring || PlayerView.Looks(go) != BeamLook) continue;
            var p = positions[go.Id];
            if (MathF.Abs(p.X - avatar.X) >= 1f) continue;
            x = p.X;
            return true;
        }
        x = 0;
        return false;
    }

    /// <summary>A point on the inner face of the wall on <paramref name="side"/> (-1 left, 1 right), a little above the avatar.</summary>
    private bool WallPoint(Vector2 avatar, int side, out Vector2 aim)
    {
        seen.Clear();
        view.OnScreen(Tags.Wall, seen);
        var found = false;
        var innerX = 0f;
        var bestDy = float.MaxValue;
        for (var i = 0; i < seen.Count; i++)
        {
            var p = PlayerView.Position(seen[i]);
            if (MathF.Sign(p.X) != side) continue;
            var dy = MathF.Abs(p.Y - avatar.Y);
            if (dy >= bestDy) continue;
            bestDy = dy;
            innerX = p.X;
            found = true;
        }
        // Aimed at the tile's centre line: the wheel bites the inner face on its way there.
        aim = new Vector2(innerX, avatar.Y + 0.8f);
        return found;
    }

    // ---- between runs ----

    private static readonly char[] NoMoney = ['$', '0'];

    private void Results(InputState state, int resultsIndex)
    {
        var texts = view.Texts;
        Text? moneyText = null;
        for (var i = resultsIndex + 1; i < texts.Count; i++)
        {
            if (texts[i].chars.StartsWith('$')) { moneyText = texts[i]; break; }
        }
        // A daily climb's page shows no money: it pays none.
        if (moneyText == null && InstalledGame.Options.Daily == null) return;
        var money = moneyText != null ? moneyText.chars : NoMoney;
        var height = PageHeight(texts, resultsIndex);
        if (!money.SequenceEqual(moneyShown.AsSpan(0, moneyLength)) || height != pageHeight)
        {
            if (money.Length > moneyShown.Length) moneyShown = new char[money.Length * 2];
            money.CopyTo(moneyShown);
            moneyLength = money.Length;
            pageHeight = height;
            moneySteadyFrames = 0;
            return;
        }
        if (++moneySteadyFrames < SettleFrames) return;

        if (!recorded)
        {
            recorded = true;
            var death = resultsIndex + 1 < texts.Count ? texts[resultsIndex + 1].text : "";
            // Input is polled before the clock counts the frame in, so the frame is named here.
            var frame = host.FrameCount + 1;
            var record = new RunRecord(++runsPlayed, frame, pageHeight ?? hudHeight, PlayerView.Money(money) ?? 0, death, checkSave?.Invoke() ?? true, throws);
            if (runs.Count == KeptRuns) runs.RemoveAt(0);
            runs.Add(record);
            Trace.Listener?.Invoke(new TraceEvent(frame, "autoplay-run", [Trace.F("run", record.Run), Trace.F("height", record.Height), Trace.F("money", record.Money),
                    Trace.F("death", record.DeathText), Trace.F("saveReadable", record.SaveReadable)]));
            RunFinished?.Invoke(record);
            if (Finished) return;
        }
        if (FramesSinceTap < SettleFrames) return;
        var toSettings = runsPlayed % SettingsEvery == 0;
        if (!TapButton(state, GameTexts.Get(toSettings ? GameTexts.SettingsButton : GameTexts.StoreButton))
            && !TapButton(state, GameTexts.Get(toSettings ? GameTexts.StoreButton : GameTexts.SettingsButton)))
            TapButton(state, Run.DailyStart.BackLabel);
    }

    /// <summary>The height the results page shows: its first reading in metres after the cause.</summary>
    private static float? PageHeight(IReadOnlyList<Text> texts, int resultsIndex)
    {
        for (var i = resultsIndex + 2; i < texts.Count; i++)
        {
            if (texts[i].chars.EndsWith(" m", StringComparison.Ordinal) && PlayerView.Number(texts[i].chars) is { } height) return height;
        }
        return null;
    }

    private void Shop(InputState state)
    {
        if (sceneFrames < SettleFrames || FramesSinceTap < StoreStepFrames) return;
        view.LookAtUi();
        if (Advert(state)) return;
        if (!advertWatched && style.WatchesAdvert(storeVisits))
        {
            advertWatched = true;
            if (TapButton(state, GameTexts.Get(GameTexts.WatchAdvert))) return;
        }
        if (purchases < PurchasesPerVisit && Buy(state))
        {
            purchases++;
            return;
        }
        TapButton(state, GameTexts.Get(GameTexts.Back));
    }

    /// <summary>Taps the buy button of the upgrade its strategy picks; false when it buys nothing more this visit.</summary>
    private bool Buy(InputState state)
    {
        var buy = style.Buying switch
        {
            BuyingStrategy.Cheapest => Cheapest(0, StatRows.Length),
            BuyingStrategy.Plan => Planned(),
            _ => null,
        };
        if (buy == null) return false;
        Tap(state, buy.rectTransform.ScreenCenter);
        return true;
    }

    /// <summary>The shown money, or null when the store shows none.</summary>
    private long? ShownMoney()
    {
        var moneyText = view.Named("MoneyText");
        return moneyText == null ? null : PlayerView.TextUnder(moneyText.transform) is { } t ? PlayerView.Money(t.text) : null;
    }

    /// <summary>The shown price of a row's next level, with its buy button; null at the top level.</summary>
    private (Button Buy, long Price)? Offer(int row)
    {
        var shown = view.Named(StatRows[row]);
        if (shown == null) return null;
        var buy = FindButton(shown.transform, "BuyButton");
        if (buy == null) return null;
        var label = PlayerView.TextUnder(buy.transform);
        return label != null && PlayerView.Money(label.text) is { } price ? (buy, price) : null;
    }

    /// <summary>The buy button of the cheapest upgrade among rows [from, to) that the shown money pays for, or null.</summary>
    private Button? Cheapest(int from, int to, int skip = -1)
    {
        if (ShownMoney() is not { } money) return null;
        Button? cheapest = null;
        var lowest = long.MaxValue;
        for (var i = from; i < to; i++)
        {
            if (i == skip || Offer(i) is not var (buy, price)) continue;
            if (!buy.IsInteractable()) continue; // greyed: too dear, or at the top level
            if (price > money || price >= lowest) continue;
            lowest = price;
            cheapest = buy;
        }
        return cheapest;
    }

    /// <summary>Runs of money that the plan saves up for Health or Damage.</summary>
    public const int PlanSavingRuns = 3;

    /// <summary>
    /// The cheapest, unless enemies ended the last run: then the cheaper of Health and Damage when
    /// the money pays for it; when it does not but <see cref="PlanSavingRuns"/> runs like the last
    /// would, nothing (it saves); else the cheapest of the rest.
    /// </summary>
    private Button? Planned()
    {
        var last = runs.Count > 0 ? runs[^1] : default;
        var enemyEnded = runs.Count > 0 && last.DeathText != Avatar.Launcher.OutOfFuel && last.DeathText != Avatar.Launcher.GaveUp;
        if (!enemyEnded) return Cheapest(0, StatRows.Length);
        const int health = (int)Data.StatName.Health, damage = (int)Data.StatName.Damage;
        var goal = -1;
        var goalPrice = long.MaxValue;
        for (var i = health; i <= damage; i++)
        {
            if (Offer(i) is var (_, price) && price < goalPrice)
            {
                goal = i;
                goalPrice = price;
            }
        }
        if (goal < 0) return Cheapest(0, StatRows.Length);
        var money = ShownMoney() ?? 0;
        if (goalPrice <= money) return Offer(goal)!.Value.Buy;
        if (goalPrice <= money + PlanSavingRuns * Math.Max(last.Money, 1)) return null;
        return Cheapest(0, StatRows.Length, skip: goal);
    }

    private static Button? FindButton(Transform node, string name)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (go.Name == name && go.GetComponent<Button>() is { } b) return b;
            var deeper = FindButton(children[i], name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    private void LookAtSettings(InputState state)
    {
        if (sceneFrames < 2 * SettleFrames || FramesSinceTap < StoreStepFrames) return;
        view.LookAtUi();
        if (Advert(state)) return;
        TapButton(state, GameTexts.Get(GameTexts.Back));
    }

    /// <summary>An advert on screen: sits through it and leaves by "Continue" or "Skip" when offered. True while one shows.</summary>
    private bool Advert(InputState state)
    {
        if (!view.Shows(GameTexts.Get(GameTexts.AdvertTag))) return false;
        if (FramesSinceTap >= StoreStepFrames && !TapButton(state, GameTexts.Get(GameTexts.AdvertContinue))) TapButton(state, GameTexts.Get(GameTexts.AdvertSkip));
        return true;
    }
}
