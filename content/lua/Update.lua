-- Update: runs after Test; a game checks for updates here.
LogLua("Update: start")
