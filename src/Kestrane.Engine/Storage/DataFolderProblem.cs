namespace Kestrane.Engine.Storage;

/// <summary>Why a path of the data folder cannot be used.</summary>
public enum DataFolderProblem
{
    /// <summary>A file stands where a folder belongs, or a folder where a file belongs.</summary>
    InTheWay,

    /// <summary>The path cannot be created or written.</summary>
    NotWritable,

    /// <summary>Another process holds the folder's lock: another copy of the program is using it.</summary>
    InUse,
}
