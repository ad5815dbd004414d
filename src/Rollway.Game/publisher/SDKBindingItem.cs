namespace Nimbo;

/// <summary>One channel's row of the binding table: the implementation's class name, cloud archive, abbreviation.</summary>
public sealed record SDKBindingItem(string ClassFullName, bool IsSupportCloudArchive, string Abbreviation);
