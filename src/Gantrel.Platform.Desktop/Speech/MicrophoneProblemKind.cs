namespace Gantrel.Platform.Desktop.Speech;

/// <summary>What keeps the microphone from recording on this computer.</summary>
internal enum MicrophoneProblemKind
{
    /// <summary>The ALSA library is not installed.</summary>
    NoSoundLibrary,

    /// <summary>The system sees no sound card or microphone at all.</summary>
    NoSoundDevice,

    /// <summary>The user may not open the sound devices.</summary>
    NotPermitted,

    /// <summary>Another program holds the device.</summary>
    Busy,

    /// <summary>The recording given on the command line is not there.</summary>
    MissingRecording,

    /// <summary>The device opened but cannot record 16 kHz mono audio, or fails otherwise.</summary>
    Other,
}
