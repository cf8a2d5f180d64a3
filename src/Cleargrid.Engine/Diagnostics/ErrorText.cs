namespace Cleargrid.Engine.Diagnostics;

/// <summary>System error messages as clauses of our own sentences, without their closing full stop.</summary>
public static class ErrorText
{
    /// <summary>"Access to the path '…' is denied." becomes "Access to the path '…' is denied".</summary>
    public static string Clause(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.Trim().TrimEnd('.', ' ');
    }

    public static string Of(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        return Clause(error.Message);
    }
}
