namespace Platform.Lua;

/// <summary>
/// Text keys the class code reads and writes, kept at these indices of the runtime table's array part
/// (<see cref="QuillRuntime.PushKey"/>): pushing one from there costs no hashing of the text.
/// </summary>
internal enum QuillKey
{
    Name = 1,        // "__name"
    Index,           // "__index"
    NewIndex,        // "__newindex"
    Gc,              // "__gc"
    Base,            // "__base"
    RuntimeNewIndex, // "newindex"
    RuntimeGc,       // "gc"
    RuntimeGcId,     // "gcid"
    Members,         // "__members"
    RuntimeIndex,    // "index"
    RuntimeClassWrite, // "classwrite"
    RuntimeFilled,   // "nfilled"
    RuntimeReset,    // "reset"
}
