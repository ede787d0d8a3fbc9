namespace Quietbrook.Platform.Services.Speech;

/// <summary>Who is speaking: each has its own voice (or pitch), so a listener knows who it is.</summary>
public enum SpeechVoice
{
    /// <summary>The game itself: windows, buttons, notices.</summary>
    Narrator,

    /// <summary>The patient's lines.</summary>
    Patient,

    /// <summary>The counsellor's lines: the player's own words.</summary>
    Counsellor,
}
