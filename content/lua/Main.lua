-- Main: runs a tenth of a second after the first modules, once the splash is hidden.
LogLua("Main: start")

-- A text field of the publisher's JSON answer (answers are flat objects of plain values).
local function field(json, name)
  return string.match(json, '"' .. name .. '"%s*:%s*"([^"]*)"')
end

-- The publisher answers later, on a coming frame, through the device facade's "OnSDKCallback". A log-in answer
-- carries the account's token: only the event, the code and the user name are logged.
SDK:SetSdkCallback(function(json)
  local event = field(json, "event")
  local code = tonumber(string.match(json, '"code"%s*:%s*(-?%d+)'))
  if event == "login" then
    if code == 0 then
      LogLua("Main: logged in as " .. (field(json, "userName") or "(no name)"))
    else
      LogLua("Main: log-in failed, code " .. tostring(code))
    end
  elseif event ~= nil then
    LogLua("Main: publisher answered " .. event .. ", code " .. tostring(code))
  end
end)

KutestSDK:Init()
KutestSDK:Login()

RegisterEndGame(function()
  LogLua("Main: end of the game")
end)
require "demo.net"
require("demo.crowd")
require("demo.clipfx")

require('demo.map').start()
require("demo.filter")
require("demo.chat").Show()
require("demo.pages")
require("demo.walk").start()
require "demo.lists"
require "demo.intro"
require "demo.controls"
require "demo.showcase"
