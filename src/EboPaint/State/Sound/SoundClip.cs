namespace EboPaint.State.Sound;

/// <summary>The app's fourteen short sounds.</summary>
public enum SoundClip
{
    CardClick,
    CardPickup,
    CardReturn,
    ButtonClick,
    UISpawn,
    WarningAlert,
    ActionFailed,
    ActionSuccess,
    HintRegion,
    FillRegion,
    CompletedColor,
    WinGame,
    GamePlayWarningAlert,
    SwitchColor,
}
