namespace Starhelm.Engine.Storage;

/// <summary>Why a store does not save what the game plays, for one notice to the player.</summary>
public enum StoreProblem
{
    None,

    /// <summary>The file or its folder cannot be written (read-only, no permission, no folder): nothing is saved this run.</summary>
    ReadOnly,

    /// <summary>A save failed (a full disk, an I/O error); the changes are kept and saved when it works again.</summary>
    SaveFailing,

    /// <summary>The save was written by a newer version of the game; it is played without being changed.</summary>
    NewerVersion,

    /// <summary>Another copy of the game plays on the same data folder; this one only reads.</summary>
    OtherInstance,
}
