using System.Numerics;
using Skyshaft.Avatar;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.Serialization;

namespace Skyshaft.Enemies;

/// <summary>
/// The run's generator. Its start places the start ring at the origin; at the end of a run it
/// stores a ring record and writes the ring file. (The patterns of enemies live beside it.)
/// </summary>
public sealed partial class ObstaclesManager : Component
{
    public const string RingPrefab = "Ring";

    private IRunManager levelManager = null!;
    private Launcher launcher = null!;
    private List<RingData> ringDataList = null!;
    private int ringListChanges;

    internal IReadOnlyList<RingData> Rings => ringDataList;

    protected override void Start()
    {
        levelManager = GetComponent<IRunManager>()!;
        launcher = FindWithTag(Tags.Launcher)!.GetComponent<Launcher>()!;
        ringDataList = new List<RingData>();
        ringListChanges = 0;
        StartPatterns();
        GenerateRings();
    }

    /// <summary>Places the start ring. Stored rings of earlier runs are not placed again.</summary>
    public void GenerateRings() => Instantiate(RingPrefab, Vector3.Zero, Quaternion.Identity);

    public void AddRing(float yPos, short rounds)
    {
        ringDataList.Add(new RingData(yPos, rounds));
        ringListChanges++;
        SaveRingData();
    }

    /// <summary>
    /// Writes the ring file. The whole file is replaced in one step, so a shorter list never leaves
    /// the tail of an older, longer one behind it, and a crash never leaves half a file.
    /// </summary>
    public void SaveRingData()
    {
        var bytes = RingFile.ToBytes(ringDataList, ringDataList.Capacity, ringListChanges);
        var files = Host.Files;
        files.Writes.Add(
            () => files.WriteAtomic(RingFile.FileName, bytes),
            failed: e => Log.WarnOnce("ring-file", $"could not write the ring file in {files.Root}: {files.Describe(e)}"));
        // Told in the frame it was asked for, so a trace is the same however long the disk takes.
        if (Trace.Enabled) Trace.Event("ring file written", Trace.F("rings", ringDataList.Count));
    }

    /// <summary>Replaces this run's rings with the file's; a missing or unreadable file changes nothing.</summary>
    public void LoadRingData()
    {
        if (!Host.Files.Exists(RingFile.FileName)) return;
        try
        {
            ringDataList = RingFile.FromBytes(Host.Files.ReadAllBytes(RingFile.FileName));
        }
        catch (Exception e) when (e is NrbfFormatException or IOException or UnauthorizedAccessException)
        {
            Log.WarnOnce("ring-file-read", $"could not read the ring file: {e.Message}");
        }
    }

    /// <summary>Start step of the enemy patterns (timer, pick memory, enemy lists), in the patterns' file.</summary>
    partial void StartPatterns();
}
