-- Test: runs right after Agent.
LogLua("Test: start")
