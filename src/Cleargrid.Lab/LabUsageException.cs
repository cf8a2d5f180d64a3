namespace Cleargrid.Lab;

/// <summary>Something the lab was asked for that it cannot do, found before any game runs; the message says what.</summary>
public class LabUsageException(string message) : Exception(message);
