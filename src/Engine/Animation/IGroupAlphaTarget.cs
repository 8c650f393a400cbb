namespace SmileClinic.Engine.Animation;

/// <summary>An opacity for a whole subtree that animation curves fade (a panel or a tray).</summary>
public interface IGroupAlphaTarget
{
    float Alpha { get; set; }
}
