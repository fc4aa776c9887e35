-- The sample connection. Given a game server (the global GameServer, which the desktop player sets from its
-- --game-server option), it opens a session, logs in under a name, sends a chat line, and shows the chat messages
-- the server relays in a panel on the main canvas (and in the log). Without a server it does nothing.
local net = {}

local SESSION = 1          -- the session type of the game server
local CHAT = 42            -- the command of pushed chat messages
local LOGIN, SAY = 7, 8     -- call identities of the server's numbered log-in and chat operations
local USER = "Desktop Tester"
local CHAT_LINE = "hello from the sample game"
local SHOWN = 6            -- chat lines the panel keeps
local LONGEST = 200        -- characters of one relayed line the panel shows; a longer line is cut, with "..."
local RETRY = 3            -- seconds between tries to reconnect after the connection closed

local server = GameServer
if type(server) ~= "table" or server.host == nil or server.port == nil then
  LogLua("net: no game server, skipped")
  return net
end

local S = CLuaSessionManager:sharedLuaZorSession()
local O = CLuaZorOutgoing:sharedLuaZorOutgoing()
local ST = CLuaZorSerializestream:sharedJSZorSerializestream()

-- The library reports a call it could not send through this global.
if SessionManager == nil then
  SessionManager = {}
end
if SessionManager.invokeError == nil then
  function SessionManager:invokeError()
    LogErrorLua("net: a call could not be sent")
  end
end

local function onException(code, text)
  LogErrorLua("net: the call failed, " .. tostring(code) .. " " .. tostring(text))
end

-- A call: its handlers, then its arguments written to the stream, then the send.
local function call(identity, onResponse, writeArguments)
  O:perpareInvoke(onResponse, onException, SESSION, identity)
  if writeArguments ~= nil then
    writeArguments()
  end
  O:invokeAsyncInAMIF()
end

-- The chat panel: the last few lines, bottom left of the main canvas, made like the update bar from a copy of the
-- canvas's blank rectangle (see demo.uirect).
local panel = { lines = {}, shown = false }

-- The panel is part of the chat screen: it shows while that screen is open.
function net.showPanel(on)
  panel.shown = on
  if panel.go ~= nil then
    panel.go:SetActive(on)
  end
end

local function buildPanel()
  local canvas = GameObject:FindWithTag("MainCanvas")
  if canvas == nil then
    return
  end
  local canvasRect = canvas:GetComponent("RectTransform")
  local mainUI = canvasRect:Find("MainUI")
  if mainUI == nil then
    return
  end
  local go = Object:Instantiate(require("demo.uirect").blank(mainUI))
  go:Setname("ChatPanel")
  local rect = go:GetComponent("RectTransform")
  rect:SetParent(canvasRect, false)
  rect:SetanchorMin(Vector2(0, 0))
  rect:SetanchorMax(Vector2(0, 0))
  rect:Setpivot(Vector2(0, 0))
  rect:SetsizeDelta(Vector2(560, 150))
  rect:SetanchoredPosition(Vector2(12, 12))
  local text = go:AddComponent("Text")
  text:SetfontSize(18)
  text:Setalignment(TextAnchor.LowerLeft)
  text:Setcolor(Vector3(0.95, 0.95, 0.8))
  panel.text = text
  panel.go = go
  go:SetActive(panel.shown)
end

-- A line cut to LONGEST characters (UTF-8: a character starts at every byte that is not 0x80-0xBF). Only the bytes
-- up to the cut are looked at, however long the line is.
local function cut(line)
  if #line <= LONGEST then
    return line
  end
  local count, i = 0, 1
  while i <= #line do
    local b = line:byte(i)
    if b < 0x80 or b >= 0xC0 then
      count = count + 1
      if count > LONGEST then
        return line:sub(1, i - 1) .. "..."
      end
    end
    i = i + 1
  end
  return line
end

local function addLine(line)
  line = cut(line)
  LogLua("net: chat message from the server: " .. line)
  table.insert(panel.lines, line)
  if #panel.lines > SHOWN then
    table.remove(panel.lines, 1)
  end
  if panel.text ~= nil then
    panel.text:Settext(table.concat(panel.lines, "\n"))
  end
end

local function chat(line)
  LogLua("net: chat> " .. line)
  call(SAY, function() end, function()
    ST:writeString(line)
  end)
end

local function logIn()
  call(LOGIN, function()
    local id = ST:readInt()
    local welcome = ST:readString()
    net.sessionId = id
    LogLua(string.format("net: logged in as %s, session %d: %s", USER, id, welcome))
    chat(CHAT_LINE)
  end, function()
    ST:writeString(USER)
  end)
end

ZORLuaMessageHandler:registerHandler(function(command)
  addLine(ST:readString())
end, CHAT)

local address = server.host .. ":" .. tostring(server.port)

-- After a close the client tries again every few seconds until the server is back; a try that finds no server is
-- expected then and only noted.
local connected = false
local retrying = false
local connect

local function retryLater()
  local looper = LuaLooper:GetInstance()
  if looper == nil then
    return
  end
  looper:ScheduleOnce(function()
    LogLua("net: reconnecting to " .. address)
    connect()
  end, RETRY, false)
end

local function onEvent(sessionType, kind, code, url)
  if kind == 1 then
    connected = true
    retrying = false
    LogLua("net: connected to " .. tostring(url))
    logIn()
  elseif kind == 2 then
    if not connected then
      return
    end
    connected = false
    retrying = true
    LogLua("net: the connection to " .. tostring(url) .. " closed, code " .. tostring(code) .. "; trying again every "
      .. RETRY .. " s")
    retryLater()
  elseif kind == 3 then
    if retrying then
      LogLua("net: " .. tostring(url) .. " is not back yet, code " .. tostring(code))
      retryLater()
    else
      LogErrorLua("net: could not connect to " .. tostring(url) .. ", code " .. tostring(code))
    end
  end
end

connect = function()
  S:removeSession(SESSION)
  if not S:createSession(onEvent, SESSION, address) then
    LogErrorLua("net: the address " .. address .. " was refused")
  end
end

buildPanel()
LogLua("net: connecting to " .. address)
connect()

return net
