namespace Skyshaft.ArtGen;

/// <summary>
/// One sprite per particle system, drawn light so that the start and end colours tint it,
/// and the numbers each system runs with. Sizes are world units, speeds world units per
/// second, lifetimes seconds, rate particles per second while emitting, burst particles at
/// the start; gravity in world units per second squared (negative pulls down); spread the
/// cone's full angle in degrees around the system's facing.
/// </summary>
public static class ParticleArtMaker
{
    public static void Make(ArtSet art)
    {
        art.World("Particles/JetpackTrail", Flame());
        art.World("Particles/JetpackPuff", Puff());
        art.World("Particles/LauncherBlood", Drop());
        art.World("Particles/EnemyBlood", Goo());
        art.World("Particles/SparksParticles", Spark());
        art.World("Particles/WallRubble", Rubble());

        // The trail's start speed is set by the avatar each frame (12 to 14 at rest, 1 to 3 in a wall jump).
        art.Particles.Add(new("Particles/JetpackTrail", "Particles/JetpackTrail",
            Pal.Yellow.Highlight, Pal.Red.Mid.WithAlpha(0f), [0.25f, 0.4f], [12f, 14f], [0.18f, 0.3f], 70, 0, 0, 12));
        art.Particles.Add(new("Particles/JetpackPuff", "Particles/JetpackPuff",
            Pal.Grey.Highlight, Pal.Grey.Mid.WithAlpha(0f), [0.35f, 0.6f], [0.8f, 2f], [0.5f, 0.8f], 0, 10, 0.5f, 70));
        art.Particles.Add(new("Particles/LauncherBlood", "Particles/LauncherBlood",
            Pal.Red.Light, Pal.Red.Dark.WithAlpha(0f), [0.15f, 0.3f], [2f, 6f], [0.5f, 0.9f], 0, 40, -9f, 360));
        art.Particles.Add(new("Particles/EnemyBlood", "Particles/EnemyBlood",
            Pal.Lime.Light, Pal.Green.Dark.WithAlpha(0f), [0.15f, 0.35f], [2f, 5f], [0.4f, 0.8f], 0, 24, -6f, 360));
        art.Particles.Add(new("Particles/SparksParticles", "Particles/SparksParticles",
            Pal.Yellow.Highlight, Pal.Orange.Mid.WithAlpha(0f), [0.08f, 0.16f], [4f, 8f], [0.15f, 0.35f], 60, 6, -12f, 50));
        art.Particles.Add(new("Particles/WallRubble", "Particles/WallRubble",
            Pal.Stone.Highlight, Pal.Stone.Mid.WithAlpha(0f), [0.12f, 0.25f], [1.5f, 4f], [0.4f, 0.7f], 18, 4, -14f, 60));
    }

    static Canvas Flame()
    {
        var c = new Canvas(6, 6);
        c.Circle(3, 3, 3f, Pal.White.WithAlpha(0.45f));
        c.Circle(3, 3, 2.2f, Pal.White.WithAlpha(0.85f));
        c.Rect(2, 2, 2, 2, Pal.White);
        return c;
    }

    static Canvas Puff()
    {
        var c = new Canvas(10, 10);
        c.Ball(5, 5, 4.8f, 4.8f, Ramp.Of(0xb8b4b8, 0xd4d2d6, 0xececf0, 0xffffff));
        c.Ball(3.5f, 4f, 2f, 2f, Ramp.Of(0xd4d2d6, 0xececf0, 0xffffff, 0xffffff));
        return c;
    }

    static Canvas Drop()
    {
        var c = new Canvas(4, 4);
        c.Circle(2, 2, 2f, Pal.White);
        c.Set(3, 3, Pal.Grey.Light);
        c.Set(1, 1, Pal.White);
        return c;
    }

    static Canvas Goo()
    {
        var c = new Canvas(5, 5);
        c.Circle(2.5f, 2.5f, 2.5f, Pal.Grey.Light);
        c.Circle(2f, 2f, 1.5f, Pal.White);
        return c;
    }

    static Canvas Spark()
    {
        var c = new Canvas(3, 3);
        c.Set(1, 0, Pal.White.WithAlpha(0.7f));
        c.Set(0, 1, Pal.White.WithAlpha(0.7f));
        c.Set(1, 1, Pal.White);
        c.Set(2, 1, Pal.White.WithAlpha(0.7f));
        c.Set(1, 2, Pal.White.WithAlpha(0.7f));
        return c;
    }

    static Canvas Rubble()
    {
        var c = new Canvas(5, 5);
        c.Polygon(Pal.Grey.Light, (0, 2), (2, 0), (5, 1), (4, 5), (1, 4));
        c.Set(1, 2, Pal.Grey.Highlight);
        c.Set(2, 1, Pal.Grey.Highlight);
        c.Set(3, 3, Pal.Grey.Mid);
        c.Set(3, 4, Pal.Grey.Dark);
        return c;
    }
}
