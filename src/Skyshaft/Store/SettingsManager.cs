using Skyshaft.Audio;
using Skyshaft.Data;
using Skyshaft.Names;
using Skyshaft.Platform;
using Skyshaft.Platform.UI;

namespace Skyshaft.Store;

/// <summary>
/// The settings screen: music and effect volumes, clearing all progress behind a confirmation, the
/// way back. Start puts the sliders at the saved volumes (their change handlers run; the effects
/// sample stays quiet until the first frame has passed) and hides the confirmation.
/// Volume changes reach the file when the player leaves or clears the data.
/// </summary>
public sealed class SettingsManager : Component
{
    public Slider bgmVolumeSlider = null!;
    public Slider sfxVolumeSlider = null!;
    public GameObject panel = null!;
    public bool firstFramePass;

    protected override void Start()
    {
        var save = SaveData.saveData!;
        bgmVolumeSlider.value = save.BackgroundVolume;
        sfxVolumeSlider.value = save.SFXVolume;
        panel.SetActive(false);
        firstFramePass = false;
    }

    protected override void Update() => firstFramePass = true;

    public void ChangeBGVolume()
    {
        SaveData.saveData!.BackgroundVolume = bgmVolumeSlider.value;
        StoreSoundManager.storeSoundManager?.UpdateBGVolume();
    }

    public void ChangeSFXVolume()
    {
        if (!firstFramePass) return;
        if (StoreSoundManager.isDoneSFX()) StoreSoundManager.playSound(SoundNames.ButtonConfirm);
        SaveData.saveData!.SFXVolume = sfxVolumeSlider.value;
        StoreSoundManager.storeSoundManager?.UpdateSFXVolume();
    }

    public void TryClearData()
    {
        StoreSoundManager.playSound(SoundNames.ButtonConfirm);
        panel.SetActive(true);
    }

    public void CancelClearData()
    {
        StoreSoundManager.playSound(SoundNames.ButtonConfirm);
        panel.SetActive(false);
    }

    /// <summary>Resets the record to its defaults, keeps the volumes on the sliders, and saves at once.</summary>
    public void ClearData()
    {
        StoreSoundManager.playSound(SoundNames.SuitPurchase);
        var save = SaveData.saveData!;
        save.Delete();
        RunHistory.Clear(Host.Files);
        Goals.PlayerProgress.For(Host.Files).Clear();
        ChangeBGVolume();
        ChangeSFXVolume();
        panel.SetActive(false);
        save.Save();
    }

    public void LoadLaunch()
    {
        SaveData.saveData!.Save();
        Host.LoadScene(SceneNames.Main);
    }

    /// <summary>The back key: closes the confirmation if it is open, else leaves.</summary>
    public void Back()
    {
        if (panel.ActiveSelf) CancelClearData();
        else LoadLaunch();
    }
}
