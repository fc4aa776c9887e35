-- Main: runs a tenth of a second after the first modules, once the splash is hidden.
LogLua("Main: start")

RegisterEndGame(function()
  LogLua("Main: end of the game")
end)
