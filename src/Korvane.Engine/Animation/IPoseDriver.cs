namespace Korvane.Engine.Animation;

/// <summary>
/// Something that poses a figure's parts every frame. A ragdoll switches it off when the body
/// goes limp, so physics alone moves the parts from then on.
/// </summary>
public interface IPoseDriver
{
    bool Active { get; set; }
}
