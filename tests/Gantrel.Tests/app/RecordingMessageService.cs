namespace Gantrel.Tests.App;

using Gantrel.Core;

/// <summary>A message service that keeps what it was asked to show, for tests without a browser application.</summary>
public sealed class RecordingMessageService : MessageService
{
    public List<string> Displayed { get; } = new();

    public override void DisplayMessage(string messageHtml) => Displayed.Add(messageHtml);
}
