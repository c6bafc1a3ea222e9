using Skyshaft.Platform;

namespace Skyshaft.Data;

/// <summary>
/// The levels from "Sky" to "Meteorite" as the level file lists them, walked forward as the height grows. Each query first walks
/// to the level holding the given height (a level covers its begin up to, not including, its end);
/// the walk never goes back, and the last level holds every height above it.
/// </summary>
public sealed class LevelData : Component
{
    public LinkedList<LevelInfo> levels = new();
    public LinkedListNode<LevelInfo>? node;
    public int addedHeight;
    public int counter;

    protected override void Start()
    {
        foreach (var level in GameData.Current.Levels.Levels) levels.AddLast(new LevelInfo(level.Size, level.Name));
        addedHeight = 0;
        node = levels.First;
    }

    public string GetLevelName(float height)
    {
        Walk(height);
        return node!.Value.name;
    }

    public int GetLevelNumber(float height)
    {
        Walk(height);
        return counter;
    }

    public int GetLevelHeight(float height)
    {
        Walk(height);
        return addedHeight;
    }

    public int GetNextLevelHeight(float height)
    {
        Walk(height);
        return addedHeight + node!.Value.size;
    }

    private void Walk(float height)
    {
        while (height >= (float)(addedHeight + node!.Value.size) && node.Next != null)
        {
            addedHeight += node.Value.size;
            node = node.Next;
            counter++;
        }
    }
}
