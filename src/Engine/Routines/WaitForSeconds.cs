namespace CoilRush.Engine;

/// <summary>Scaled game seconds: resumes on the first frame at or after start + seconds.</summary>
public sealed class WaitForSeconds : Wait
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}
