namespace Tolvane.App.CrashReports;

/// <summary>One frame of a recorded exception's stack.</summary>
public readonly record struct CrashStackElement(string ClassName, string MethodName, string FileName, int LineNumber);
