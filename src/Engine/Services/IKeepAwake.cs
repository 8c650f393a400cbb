namespace SmileClinic.Engine.Services;

/// <summary>Keeps the screen from dimming while a child plays.</summary>
public interface IKeepAwake
{
    bool KeepScreenOn { get; set; }
}
