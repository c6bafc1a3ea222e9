using System.Globalization;
using Skyshaft.Data;
using Skyshaft.Platform;
using Skyshaft.Platform.Rendering;
using Skyshaft.Platform.UI;

namespace Skyshaft.Run;

/// <summary>
/// Says a mission completed in the run: "MISSION COMPLETE" over the mission and its reward
/// ("Kill 3 enemies  +50"), "RANK 2!  MISSION COMPLETE" when it raised the rank (texts.json's words), with the mission sound, for
/// <see cref="ShowSeconds"/>, fading out over the last half second. Only labels: taps pass through.
/// A second mission done while one shows takes its place.
/// </summary>
public sealed class MissionBanner : Component
{
    public const float ShowSeconds = 2.5f;
    public const float FadeSeconds = 0.5f;

    public Text title = null!;
    public Text line = null!;

    private float left;
    private Color titleColour, lineColour;
    private string plainTitle = "", rankTitle = "";

    public bool Showing => left > 0;

    // Before any Start: the tracker prepares the rank's title in its own.
    protected override void Awake() => plainTitle = GameTexts.Get(GameTexts.MissionComplete);

    protected override void Start()
    {
        titleColour = title.color;
        lineColour = line.color;
        title.text = line.text = "";
    }

    /// <summary>The line a mission's completion shows ("Kill 3 enemies  +50"), made before the run so the climb makes no strings.</summary>
    public static string Line(MissionRow row) => string.Create(CultureInfo.InvariantCulture, $"{row.Describe()}  +{row.Reward:#,0}");

    /// <summary>The rank the next completion that raises it reaches, so its title is ready before the run.</summary>
    public void PrepareRank(int nextRank) => rankTitle = GameTexts.Format(GameTexts.MissionRankRaised, nextRank);

    /// <summary>Shows a mission done with its <see cref="Line"/>; <paramref name="rankRaised"/>: it raised the rank to the one prepared.</summary>
    public void Show(string missionLine, bool rankRaised)
    {
        title.text = rankRaised && rankTitle.Length > 0 ? rankTitle : plainTitle;
        line.text = missionLine;
        title.color = titleColour;
        line.color = lineColour;
        left = ShowSeconds;
        Audio.MainSoundManager.playSound(Audio.SoundNames.MissionComplete);
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Time.deltaTime;
        if (left <= 0)
        {
            title.text = line.text = "";
            return;
        }
        var fade = Math.Min(1f, left / FadeSeconds);
        title.color = titleColour with { a = titleColour.a * fade };
        line.color = lineColour with { a = lineColour.a * fade };
    }
}
