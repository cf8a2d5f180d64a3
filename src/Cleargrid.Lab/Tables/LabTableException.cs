namespace Cleargrid.Lab.Tables;

/// <summary>A tier table the lab cannot play; the message names the file and, where it can, the row.</summary>
public sealed class LabTableException(string message) : LabUsageException(message);
