namespace Quellbrook.Plugins.GooglePlayGames;

/// <summary>The service's screen recording. This kind can record nothing.</summary>
public class Recording
{
    public static Recording Default { get; } = new();

    public virtual void ShowRecordingIntent()
    {
    }

    public virtual bool IsCaptureSupported() => false;

    public virtual bool IsCapturing() => false;

    public virtual bool IsOverlayVisible() => false;
}
