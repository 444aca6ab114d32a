namespace Gantrel.Tests.Voice;

using Gantrel.Platform;

/// <summary>Records the calls it gets; the tests raise its callbacks through the engine by name.</summary>
public sealed class FakeSpeechRecognizerPlugin : ISpeechRecognizerPlugin
{
    public FakeSpeechRecognizerPlugin(string objectName)
    {
        ObjectName = objectName;
    }

    public string ObjectName { get; }

    public bool PermissionGranted { get; set; } = true;

    public List<string> Calls { get; } = new();

    public bool CheckPermission()
    {
        Calls.Add("checkPermission");
        return PermissionGranted;
    }

    public void RequestPermission() => Calls.Add("requestPermission");

    public void StartRecognition() => Calls.Add("startRecognition");

    public void Finish() => Calls.Add("finish");
}
