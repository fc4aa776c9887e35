-- Main: runs a tenth of a second after the first modules, once the splash is hidden (Update has checked for a
-- hot update by then, or is still downloading behind its bar). The game's flow: the intro video plays while the
-- map loads behind it and the publisher logs the player in; once both are over the screens bar appears on the map.
LogLua("Main: start")

local screens = require("demo.screens")
local INTRO_AT_MOST = 12   -- seconds: a video that never reports its end does not keep the bar away

local flow = { intro = false, login = false }
local function reached(step)
  if flow[step] then
    return
  end
  flow[step] = true
  LogLua("Main: " .. step .. " done")
  if flow.intro and flow.login then
    LogLua("Main: on the map")
    screens.start()
  end
end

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
    reached("login")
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
require("demo.fx")
require("demo.clipfx")

require('demo.map').start()
require("demo.filter")
require("demo.chat").Show()
require("demo.pages")
require("demo.walk").start()
require "demo.lists"
require "demo.controls"
require("demo.extensions")
require("demo.shadows")
require("demo.effects")
require "demo.showcase"
require "demo.world"

-- The intro comes last so that every screen is registered (and hidden) before the game shows.
local intro = require "demo.intro"
intro.whenEnded(function() reached("intro") end)
local looper = LuaLooper:GetInstance()
if looper ~= nil then
  looper:ScheduleOnce(function() intro.finish("the intro took too long, going on") end, INTRO_AT_MOST, false)
end
