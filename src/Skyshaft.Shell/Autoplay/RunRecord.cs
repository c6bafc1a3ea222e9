namespace Skyshaft.Shell.Autoplay;

/// <summary>One finished run as the player saw it: the HUD's last height, the results page's money and cause of death.</summary>
internal readonly record struct RunRecord(int Run, int Frame, float Height, long Money, string DeathText, bool SaveReadable);
