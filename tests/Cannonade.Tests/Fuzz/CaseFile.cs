namespace Cannonade.Tests.Fuzz;

/// <summary>What a case puts at a path of its content folder.</summary>
internal enum CaseFileKind
{
    /// <summary>A regular file holding <see cref="CaseFile.Text"/> (UTF-8).</summary>
    Text,

    /// <summary>A symbolic link to <see cref="CaseFile.Text"/>.</summary>
    SymbolicLink,

    /// <summary>A named pipe nobody writes to.</summary>
    Fifo,

    /// <summary>A regular file: <see cref="CaseFile.Text"/>, then white space up to <see cref="CaseFile.Size"/> bytes.</summary>
    Padding,
}

/// <summary>One file a case writes into its content folder, replacing the shipped one if any.</summary>
internal sealed record CaseFile(string RelativePath, CaseFileKind Kind, string Text, long Size = 0)
{
    public static CaseFile Of(string relativePath, string text) => new(relativePath, CaseFileKind.Text, text);
}
