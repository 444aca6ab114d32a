namespace Gantrel.Platform;

/// <summary>One answer: the site, the permission's name and what it lets the site do, and whether it was allowed.</summary>
public sealed record SitePermissionAnswer(string Origin, string Permission, string Description, bool Allowed);
