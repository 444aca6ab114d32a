namespace Gantrel.Tests.History;

using Gantrel.History;
using Gantrel.Shared;

/// <summary>When a same-document URL change is a visit of its own and when it only updates its document's last visit.</summary>
public sealed class SameDocumentVisitRuleTests
{
    private long _now = 1_000_000;

    [Theory]
    // type of the change, milliseconds since the document's last visit, whether it updates that visit
    [InlineData("LOAD", 0, false)]
    [InlineData("PUSH_STATE", 0, true)]
    [InlineData("REPLACE_STATE", 2999, true)]
    [InlineData("HASH_CHANGE", 3000, false)]
    [InlineData("PUSH_STATE", 60_000, false)]
    public void AChangeSoonAfterTheDocumentsLastVisitUpdatesIt(string type, long sinceLastVisit, bool updates)
    {
        var rule = new SameDocumentVisitRule(() => _now);
        rule.Recorded(UrlActionType.Load, asNewVisit: true);
        _now += sinceLastVisit;

        Assert.Equal(updates, rule.UpdatesLastVisit(type));
    }

    [Fact]
    public void ADocumentGetsAtMostItsShareOfVisitsHoweverSlowlyItChanges()
    {
        var rule = new SameDocumentVisitRule(() => _now);
        rule.Recorded(UrlActionType.Load, asNewVisit: true);
        var visits = 1;
        for (var i = 0; i < 100; i++)
        {
            _now += 10_000;
            var update = rule.UpdatesLastVisit(UrlActionType.PushState);
            visits += update ? 0 : 1;
            rule.Recorded(UrlActionType.PushState, asNewVisit: !update);
        }
        Assert.Equal(SameDocumentVisitRule.MAX_VISITS_PER_DOCUMENT, visits);

        // A load starts the count again.
        rule.Recorded(UrlActionType.Load, asNewVisit: true);
        _now += 10_000;
        Assert.False(rule.UpdatesLastVisit(UrlActionType.PushState));
    }

    [Fact]
    public void AFirstChangeWithNoVisitOfItsDocumentYetIsAVisit() =>
        Assert.False(new SameDocumentVisitRule(() => _now).UpdatesLastVisit(UrlActionType.PushState));
}
