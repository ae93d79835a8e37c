using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>Put on a button: a click sound when the pointer goes down on it and a release sound when it goes up.</summary>
public sealed class ButtonSoundHandler : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => BaseAudioManager2D.InstanceBase?.PlaySound(BaseSoundNames.button_click);

    public void OnPointerUp(PointerEventData eventData) => BaseAudioManager2D.InstanceBase?.PlaySound(BaseSoundNames.button_click_release);
}
