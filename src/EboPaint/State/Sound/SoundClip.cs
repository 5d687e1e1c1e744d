/*
 * SoundManager synthesises every member, so a new one needs its own arm in
 * ClipSynthesizer.Synthesize, which otherwise throws.
 */
namespace EboPaint.State.Sound;

/// <summary>The app's fourteen short sounds.</summary>
public enum SoundClip
{
    cardClick,
    cardPickup,
    cardReturn,
    buttonClick,
    uiSpawn,
    warningAlert,
    actionFailed,
    actionSuccess,
    hintRegion,
    fillRegion,
    completedColor,
    winGame,
    gamePlayWarningAlert,
    switchColor,
}
