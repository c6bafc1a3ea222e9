using System.Collections;

namespace Skyshaft.Avatar;

/// <summary>
/// What the avatar, its wheel and the enemies tell the run manager and ask of it. The run manager
/// sits above them all and is found by its tag; they name nothing of it but this.
/// </summary>
public interface IRunManager
{
    /// <summary>The pause card is up: afterimages hold still.</summary>
    bool paused { get; }

    /// <summary>The level the climb is in now ("Sky").</summary>
    string LevelName { get; }

    /// <summary>The height of the climb so far.</summary>
    float GetLastHeight();

    /// <summary>The climb rose by <paramref name="addedHeight"/> this frame.</summary>
    void UpdateHeightText(float addedHeight);

    /// <summary>The climb began: the start screen, its buttons and its tip go.</summary>
    void Launched();

    /// <summary>The run ended: its money and best go on disk before anything else.</summary>
    void SaveAhead();

    /// <summary>Leaves a ring where the run ended, for the next runs.</summary>
    void SetRing(float yPos, short rounds);

    /// <summary>Pays the run's money.</summary>
    void AddMoney();

    /// <summary>The end of the run, the results page and all: a coroutine.</summary>
    IEnumerator FinishLevel();

    /// <summary>Everything stands still for <paramref name="freezeCounter"/> seconds (an enemy took a hit).</summary>
    void FreezeGame(float freezeCounter);

    /// <summary>An enemy hurt the avatar.</summary>
    void AvatarHit();

    /// <summary>The wheel killed an enemy of this kind ("Puke").</summary>
    void EnemyKilled(string kind);

    /// <summary>The avatar launched from a ring it caught.</summary>
    void RingCaught();

    /// <summary>The avatar jumped off a wall it hooked.</summary>
    void WallJumped();
}
