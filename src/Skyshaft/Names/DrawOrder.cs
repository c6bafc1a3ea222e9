namespace Skyshaft.Names;

/// <summary>
/// Every layer the run's sprites and particles are drawn on, back to front: the sorting orders,
/// each a layer of its own, so no two kinds of thing are left to the order they were made in.
/// Then the canvases, which all draw over the world, in an order of their own: a scene's own
/// screen (the heads-up display, the store's and the settings' pages) keeps the default, 0.
/// </summary>
public static class DrawOrder
{
    /// <summary>The star field behind everything.</summary>
    public const int Stars = -50;
    public const int BackgroundTile = -40;
    public const int Pipes = -30;
    public const int Scaffolding = -20;
    /// <summary>The start screen's clouds and planes: in front of the background, behind the rest.</summary>
    public const int Obstacles = -5;
    /// <summary>The best-height line and its tag: behind rings, enemies and the avatar.</summary>
    public const int BestMarker = 1;
    public const int Ring = 5;
    /// <summary>The enemies, behind the walls, so Pukes waiting outside the walls stay hidden: lasers behind the bodies.</summary>
    public const int Laser = 10;
    public const int EnemyTail = 11;
    public const int EnemyBody = 12;
    /// <summary>A Sore's shell over its body, and a Worm's long body under its head.</summary>
    public const int EnemyShell = 13;
    public const int WormHead = 14;
    /// <summary>The strip behind a wall's tiles: over every enemy, under what rides on the avatar.</summary>
    public const int WallBacking = 15;
    /// <summary>The jetpack's trail and puffs, out from under the avatar and its wheel.</summary>
    public const int Exhaust = 16;
    /// <summary>The faint copy of the best run: behind the afterimages and the avatar.</summary>
    public const int Ghost = 17;
    /// <summary>A wall jump's afterimages.</summary>
    public const int Afterimage = 18;
    /// <summary>Behind the walls, so the chain of a bite runs into the stone.</summary>
    public const int Chain = 19;
    public const int Wall = 20;
    /// <summary>The wheel and the hooks it leaves: over the wall's face, so a bite's teeth show; under the avatar it rides on.</summary>
    public const int Wheel = 21;
    /// <summary>The avatar, whole in front of a wall it is pulled onto.</summary>
    public const int Avatar = 22;
    /// <summary>The wheel's outline that blinks at the avatar when a tap finds the wheel still out.</summary>
    public const int WheelCue = 23;
    /// <summary>Sparks and rubble, in front of the walls and the biting wheel from their first spark.</summary>
    public const int Spray = 24;
    /// <summary>Blood, in front of everything in the shaft.</summary>
    public const int Blood = 25;

    /// <summary>The short words said on screen ("Sound off") and the muted speaker, over every scene's screen.</summary>
    public const int OverlayCanvas = 100;
    /// <summary>An advert, over everything.</summary>
    public const int AdvertCanvas = 1000;
}
