// The effects benchmark serves the quality data and the shaders from memory, as the tests do.
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Effects")]
