/*
 * Composes three looping pieces as note data. Each method creates a Song from a tempo and a bar
 * count, adds its tracks, then fills them and returns the song; SoundCatalog calls Render on the
 * result. A bar is four beats, so b0 = bar * 4 turns a bar index into an absolute beat, and the
 * other positions are offsets from it. A chord table drives the accompaniment bar by bar, while
 * the melody is a separate string of note:beats tokens laid down by Song.Line, so table and melody
 * must cover the same number of beats. The methods share no state, which matters because RenderAll
 * renders the assets in parallel.
 */
namespace Skyshaft.SoundGen;

/// <summary>The three scene loops: the climb, the store and the settings.</summary>
internal static class Songs
{
    /// <summary>
    /// The climb: driving and bright. D major, 150 BPM, 20 bars (32 s): four-on-the-floor kick,
    /// octave bass in eighths, a sixteenth arpeggio and a pulse lead with an echo. The last bar
    /// is a snare roll that throws back to the top.
    /// </summary>
    public static Song Climb()
    {
        Song song = new(150, 20) { ReverbSize = 0.45, ReverbDamping = 0.45 };
        // One chord name per bar. The loop below runs over this table, so its length has to match
        // the 20 bars given to Song, and each name needs an entry in chords or the lookup throws.
        string[] bars =
        [
            "D", "A", "Bm", "G", "D", "A", "G", "A",
            "Bm", "G", "D", "A", "Bm", "G", "Em", "A",
            "G", "A", "D", "D",
        ];
        // The pad voicings are inverted to stay between C#4 and B4, so the upper notes move by
        // small steps from chord to chord while the bass takes the root. Each voicing needs at
        // least three notes, because the arpeggio reads triad[0] to triad[2].
        Dictionary<string, (string Bass, string Pad)> chords = new()
        {
            ["D"] = ("D2", "D4 F#4 A4"),
            ["A"] = ("A1", "C#4 E4 A4"),
            ["Bm"] = ("B1", "D4 F#4 B4"),
            ["G"] = ("G1", "D4 G4 B4"),
            ["Em"] = ("E2", "E4 G4 B4"),
        };

        Track kick = song.AddTrack(new Track(new Kick(), 1.0, 0.05));
        Track snare = song.AddTrack(new Track(new Snare(), 0.55, 0.25));
        Track hat = song.AddTrack(new Track(new HiHat(0.025), 0.28, 0.05));
        Track openHat = song.AddTrack(new Track(new HiHat(0.16, 6000), 0.2, 0.1));
        Track crash = song.AddTrack(new Track(new Crash(), 0.22, 0.2));
        Track bass = song.AddTrack(new Track(new PluckBass(), 0.5, 0.0));
        Track pad = song.AddTrack(new Track(new SawPad(2000, 0.05, 0.4), 0.07, 0.5));
        Track arp = song.AddTrack(new Track(new PluckArp(), 0.13, 0.3) { EchoSettings = (0.75, 0.3, 0.3) });
        Track lead = song.AddTrack(new Track(new PulseLead(), 0.26, 0.35) { EchoSettings = (0.75, 0.3, 0.25) });

        // Semitones above the bass note for the eight eighths of a bar; the jumps on eighths 2, 5
        // and 7 (from 0) syncopate against the kick.
        int[] octavePattern = [0, 0, 12, 0, 0, 12, 0, 12];
        // Indices into the five-entry tones array, one for each sixteenth of a bar, so values must
        // stay within 0 to 4.
        int[] arpPattern = [0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 4, 3, 2, 1, 2, 3];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double b0 = bar * 4;
            (string bassName, string padNames) = chords[bars[bar]];
            int root = Song.Pitch(bassName);
            int[] triad = Song.Chord(padNames);
            bool fill = bar == bars.Length - 1;
            // Bars 16 to 19 thin out the drums. The fill bar, 19, lies inside this range, so the
            // bridge conditions below have to exclude it where the roll takes over.
            bool bridge = bar >= 16;

            // drums
            for (int beat = 0; beat < 4; beat++)
            {
                // Before the bridge the kick lands on all four beats. In bars 16 to 18 it keeps
                // beats 0 and 2, and in the fill only beat 0, which leaves the rest of that bar to
                // the snare roll.
                bool kickHere = !bridge || beat == 0 || (beat == 2 && !fill);
                if (kickHere)
                {
                    kick.Add(b0 + beat, 0.5, 0, 1.0);
                }
                if (beat % 2 == 1 && !fill)
                {
                    snare.Add(b0 + beat, 0.5, 0, 1.0);
                }
                hat.Add(b0 + beat + 0.5, 0.25, 0, 0.9);
                hat.Add(b0 + beat + 0.25, 0.25, 0, 0.35);
                hat.Add(b0 + beat + 0.75, 0.25, 0, 0.4);
            }
            if (bridge && !fill)
            {
                kick.Add(b0 + 3.5, 0.5, 0, 0.8);
            }
            if (bar % 2 == 1 && !fill)
            {
                openHat.Add(b0 + 3.5, 0.5, 0, 1.0);
            }
            if (fill)
            {
                // Twelve sixteenths fill beats 1 to 3.75 of the last bar, right up to the loop
                // point. Strength climbs in a straight line from 0.35 at s = 0 to 1.0 at s = 11;
                // dividing by 11.0 keeps the arithmetic in floating point.
                for (int s = 0; s < 12; s++)
                {
                    snare.Add(b0 + 1 + s * 0.25, 0.25, 0, 0.35 + 0.65 * s / 11.0);
                }
            }
            // The crashes mark the bars where the lead phrases a, b and c begin: beats 0, 32 and
            // 64.
            if (bar == 0 || bar == 8 || bar == 16)
            {
                crash.Add(b0, 1, 0, 1.0);
            }

            // bass: octave eighths, quieter off the beat
            for (int e = 0; e < 8; e++)
            {
                // In the fill the bass plays only the first beat, then drops out under the roll.
                if (fill && e >= 2)
                {
                    break;
                }
                // The table writes roots an octave below where they sound: D2 plays as D3, and as
                // D4 where the pattern adds 12. A length of 0.42 in a 0.5 grid leaves a gap
                // between notes.
                bass.Add(b0 + e * 0.5, 0.42, root + 12 + octavePattern[e], e % 2 == 0 ? 1.0 : 0.8);
            }

            // pad: the chord held for the bar
            foreach (int p in triad)
            {
                pad.Add(b0, fill ? 1 : 3.9, p, 1.0);
            }

            // arpeggio: the chord's tones in sixteenths, under the lead's register
            if (bar >= 4 && !fill)
            {
                // Extends the triad upwards by repeating its two lowest notes an octave higher: D4
                // F#4 A4 becomes D4 F#4 A4 D5 F#5.
                int[] tones = [triad[0], triad[1], triad[2], triad[0] + 12, triad[1] + 12];
                for (int s = 0; s < 16; s++)
                {
                    arp.Add(b0 + s * 0.25, 0.2, tones[arpPattern[s]], s % 4 == 0 ? 1.0 : 0.7);
                }
            }
        }

        // Each row adds up to four beats, one bar. A note starts where the previous lengths end,
        // so one wrong length shifts everything after it against the chords.
        string a =
            "F#5:1 A5:.5 F#5:.5 E5:.5 D5:.5 E5:1 " +
            "E5:1.5 C#5:.5 A4:1 C#5:1 " +
            "D5:1 F#5:.5 D5:.5 B4:1 D5:1 " +
            "B4:1.5 A4:.5 G4:1 r:1 " +
            "F#5:1 A5:.5 F#5:.5 A5:.5 B5:.5 A5:1 " +
            "E5:1 E5:.5 F#5:.5 E5:1 C#5:1 " +
            "D5:1 B4:.5 D5:.5 G5:1 F#5:.5 E5:.5 " +
            "E5:3 r:1";
        string b =
            "B5:.5 A5:.5 F#5:.5 D5:.5 F#5:1 B5:1 " +
            "A5:.5 G5:.5 D5:.5 B4:.5 D5:1 G5:1 " +
            "F#5:.5 E5:.5 D5:.5 A4:.5 D5:1 F#5:1 " +
            "E5:1.5 F#5:.5 E5:1 C#5:1 " +
            "B5:.5 A5:.5 F#5:.5 D5:.5 F#5:1 B5:1 " +
            "D6:.5 B5:.5 G5:.5 D5:.5 G5:1 B5:1 " +
            "A5:1 G5:.5 F#5:.5 E5:1 G5:1 " +
            "A5:2 C#6:1 E5:1";
        // Sixteen beats over the bridge: the closing rest covers the whole fill bar, so the roll
        // has no lead over it.
        string c = "D6:2 B5:2 C#6:2 E6:2 D6:4 r:4";
        // Each call's result is the start beat of the next phrase. The phrases take 32 + 32 + 16 =
        // 80 beats, exactly the 20 bars.
        double at = Song.Line(lead, 0, a, 1.0, 0.9);
        at = Song.Line(lead, at, b, 1.0, 0.85);
        Song.Line(lead, at, c, 0.9, 0.97);
        return song;
    }

    /// <summary>
    /// The store: relaxed and catchy. F major, 100 BPM with swung eighths, 16 bars (38.4 s):
    /// electric-piano comping, a walking round bass, rim and shaker, and a vibraphone hook that
    /// is already going when the store joins the loop at 8 s.
    /// </summary>
    public static Song Store()
    {
        // Notes below are written on straight half beats; the swing comes from this setting, not
        // from their positions.
        Song song = new(100, 16) { Swing = 0.62, ReverbSize = 0.55, ReverbDamping = 0.35 };
        // One or two chords a bar: (beat, root, voicing).
        (double Beat, string Root, string Voicing)[][] bars =
        [
            [(0, "F2", "A3 C4 E4")], [(0, "D2", "A3 C4 F4")], [(0, "G2", "Bb3 D4 F4")], [(0, "C2", "Bb3 E4 G4")],
            [(0, "F2", "A3 C4 E4")], [(0, "D2", "A3 C4 F4")], [(0, "G2", "Bb3 D4 F4"), (2, "C2", "Bb3 E4 G4")], [(0, "F2", "A3 C4 E4")],
            [(0, "Bb1", "A3 D4 F4")], [(0, "C2", "Bb3 E4 G4")], [(0, "A1", "G3 C4 E4")], [(0, "D2", "A3 C4 F4")],
            [(0, "G2", "Bb3 D4 F4")], [(0, "C2", "Bb3 E4 G4")], [(0, "F2", "A3 C4 E4")], [(0, "C2", "Bb3 E4 G4")],
        ];

        Track kick = song.AddTrack(new Track(new Kick(120, 50, 0.2, 0.2), 0.75, 0.05));
        Track rim = song.AddTrack(new Track(new Rim(), 0.4, 0.25));
        Track shaker = song.AddTrack(new Track(new Shaker(), 0.3, 0.1));
        Track openHat = song.AddTrack(new Track(new HiHat(0.12, 6500), 0.15, 0.15));
        Track bass = song.AddTrack(new Track(new RoundBass(), 0.7, 0.05));
        Track keys = song.AddTrack(new Track(new EPiano(), 0.2, 0.35));
        Track lead = song.AddTrack(new Track(new Vibes(), 0.42, 0.4) { EchoSettings = (1.5, 0.25, 0.2) });

        for (int bar = 0; bar < bars.Length; bar++)
        {
            double b0 = bar * 4;
            // The modulo makes the last bar look ahead to bar 0, so the bass leads back into the
            // top of the loop.
            int nextRoot = Song.Pitch(bars[(bar + 1) % bars.Length][0].Root);

            kick.Add(b0, 0.5, 0, 1.0);
            kick.Add(b0 + 2, 0.5, 0, 0.85);
            kick.Add(b0 + 2.5, 0.5, 0, 0.45);
            rim.Add(b0 + 1, 0.5, 0, 1.0);
            rim.Add(b0 + 3, 0.5, 0, 1.0);
            for (int e = 0; e < 8; e++)
            {
                shaker.Add(b0 + e * 0.5, 0.5, 0, e % 2 == 0 ? 0.9 : 0.55);
            }
            if (bar % 4 == 3)
            {
                openHat.Add(b0 + 3.5, 0.5, 0, 1.0);
            }

            (double Beat, string Root, string Voicing)[] chords = bars[bar];
            // A bar with one chord gets a four-note walk; a bar with two splits the beats between
            // them.
            if (chords.Length == 1)
            {
                int root = Song.Pitch(chords[0].Root);
                // The fourth beat sits a semitone from the next root, on the side the line comes
                // from. F2 moving down to D2 gives D#2; C2 moving up to F2 gives E2.
                int approach = nextRoot > root ? nextRoot - 1 : nextRoot + 1;
                // Root, fifth, octave, approach note. If the next root is a semitone away, the
                // approach would equal the current root, so the fourth above (root + 5) replaces
                // it.
                int[] walk = [root, root + 7, root + 12, approach == root ? root + 5 : approach];
                for (int q = 0; q < 4; q++)
                {
                    bass.Add(b0 + q, 0.9, walk[q], q == 0 ? 1.0 : 0.85);
                }
                // The voicings leave out the root, which the bass supplies: F2 under A3 C4 E4
                // makes Fmaj7.
                int[] voicing = Song.Chord(chords[0].Voicing);
                foreach (int p in voicing)
                {
                    keys.Add(b0, 1.2, p, 0.9);
                    keys.Add(b0 + 1.5, 1.3, p, 0.75);
                    if (bar % 2 == 1)
                    {
                        keys.Add(b0 + 3.5, 0.4, p, 0.55);
                    }
                }
            }
            else
            {
                foreach ((double beat, string rootName, string voicingNames) in chords)
                {
                    int root = Song.Pitch(rootName);
                    // Root and fifth fill the chord's two beats. There is no approach note here,
                    // so nextRoot goes unread.
                    bass.Add(b0 + beat, 0.9, root, 1.0);
                    bass.Add(b0 + beat + 1, 0.9, root + 7, 0.85);
                    foreach (int p in Song.Chord(voicingNames))
                    {
                        keys.Add(b0 + beat, 0.9, p, 0.9);
                        // The short 0.4 stab at 1.5 ends at 1.9, before the second chord enters on
                        // beat 2.
                        keys.Add(b0 + beat + 1.5, 0.4, p, 0.7);
                    }
                }
            }
        }

        string a =
            "C5:.5 D5:.5 F5:1 A5:1 G5:.5 F5:.5 " +
            "A5:1.5 F5:.5 D5:1 r:1 " +
            "Bb4:.5 D5:.5 F5:1 A5:1 G5:.5 F5:.5 " +
            "G5:1.5 E5:.5 C5:1 r:1 " +
            "C5:.5 D5:.5 F5:1 A5:1 C6:.5 A5:.5 " +
            "D6:1.5 C6:.5 A5:1 F5:1 " +
            "G5:1 Bb5:1 A5:.5 G5:.5 E5:1 " +
            "F5:2 r:2";
        string b =
            "D5:.5 F5:.5 A5:1 F5:.5 D5:.5 Bb4:1 " +
            "E5:.5 G5:.5 Bb5:1 G5:.5 E5:.5 C5:1 " +
            "C5:.5 E5:.5 G5:1 E5:.5 C5:.5 A4:1 " +
            "F5:1 A5:1 C6:1.5 A5:.5 " +
            "Bb5:1.5 A5:.5 G5:1 F5:1 " +
            "E5:1 G5:1 C6:2 " +
            "A5:.5 G5:.5 F5:.5 E5:.5 F5:1 A5:1 " +
            "G5:1 E5:1 C5:1 r:1";
        // Two phrases of 32 beats each cover the 16 bars.
        double next = Song.Line(lead, 0, a, 1.0, 0.9);
        Song.Line(lead, next, b, 0.95, 0.9);
        return song;
    }

    /// <summary>
    /// The settings: calm. C major, 60 BPM, 8 bars (32 s): a slow pad, a plucked harp in eighths,
    /// a soft sine bass, a few bell notes in a large room and barely-there drums.
    /// </summary>
    public static Song Settings()
    {
        Song song = new(60, 8) { ReverbSize = 0.85, ReverbDamping = 0.5 };
        (string Bass, string Pad, string Harp)[] bars =
        [
            ("C2", "G3 B3 E4", "C4 G4 B4 E5"),
            ("E2", "G3 B3 D4", "E4 B4 D5 G5"),
            ("A1", "G3 C4 E4", "A3 E4 G4 C5"),
            ("F2", "A3 C4 E4", "F3 C4 E4 A4"),
            ("D2", "A3 C4 F4", "D4 A4 C5 F5"),
            ("E2", "G3 B3 D4", "E4 B4 D5 G5"),
            ("F2", "A3 C4 E4", "F3 C4 E4 A4"),
            ("G2", "G3 C4 D4", "G3 D4 G4 C5"),
        ];

        Track kick = song.AddTrack(new Track(new Kick(90, 45, 0.3, 0.0), 0.4, 0.1));
        Track shaker = song.AddTrack(new Track(new Shaker(), 0.12, 0.4));
        Track bass = song.AddTrack(new Track(new SoftBass(), 0.55, 0.1));
        Track pad = song.AddTrack(new Track(new SawPad(900, 1.2, 1.6), 0.11, 0.6));
        Track harp = song.AddTrack(new Track(new Harp(), 0.3, 0.5) { EchoSettings = (0.75, 0.25, 0.2) });
        Track bell = song.AddTrack(new Track(new Bell(), 0.22, 0.7) { EchoSettings = (1.5, 0.3, 0.25) });

        // Indices into the four harp tones, one per eighth; each Harp string in the table
        // therefore needs four notes.
        int[] harpPattern = [0, 1, 2, 3, 2, 1, 2, 1];
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double b0 = bar * 4;
            (string bassName, string padNames, string harpNames) = bars[bar];
            // a heartbeat of soft drums: a low thump on the one, a brushed shaker on each beat
            kick.Add(b0, 1, 0, 1.0);
            kick.Add(b0 + 2.5, 1, 0, 0.5);
            for (int q = 0; q < 4; q++)
            {
                // The half-beat offset puts the strokes between the beats, with the stronger ones
                // at 1.5 and 3.5.
                shaker.Add(b0 + q + 0.5, 0.5, 0, q % 2 == 1 ? 1.0 : 0.6);
            }
            bass.Add(b0, 3.6, Song.Pitch(bassName), 1.0);
            foreach (int p in Song.Chord(padNames))
            {
                // the last bar's suspended fourth gives way to the third halfway through
                bool suspension = bar == bars.Length - 1 && p == Song.Pitch("C4");
                // Other bars hold C4 too, so the bar test matters: only in the last bar is it cut
                // to two beats, while G3 and D4 ring on.
                pad.Add(b0, suspension ? 2 : 3.4, p, 1.0);
            }
            int[] tones = Song.Chord(harpNames);
            for (int e = 0; e < 8; e++)
            {
                harp.Add(b0 + e * 0.5, 0.5, tones[harpPattern[e]], e % 4 == 0 ? 0.9 : 0.6);
            }
        }
        // Resolves the suspension: B3 enters at beat 30, as C4 stops, and ends at 31.4 with the
        // rest of the chord (28 + 3.4). The 7 is the last bar's index written out, so it must
        // change if bars are added or removed.
        pad.Add(7 * 4 + 2, 1.4, Song.Pitch("B3"), 0.8);

        string melody =
            "E5:2 G5:1 D5:1 " +
            "B4:3 r:1 " +
            "C5:2 E5:1 A5:1 " +
            "G5:3 r:1 " +
            "F5:2 A5:1 E5:1 " +
            "D5:2 B4:2 " +
            "C5:2 A4:1 C5:1 " +
            "D5:3 r:1";
        // The eight rows make 32 beats, the full loop, and the final rest leaves its last beat
        // without a new bell note.
        Song.Line(bell, 0, melody, 0.9, 0.9);
        return song;
    }
}
