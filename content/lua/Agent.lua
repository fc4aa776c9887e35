-- Agent: the first module the host runs, before any other script.
LogLua("Agent: start")
