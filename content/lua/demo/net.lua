-- The sample connection. Given a game server (the global GameServer, which the desktop player sets from its
-- --game-server option), it opens a session, asks the server who it is, sends a chat line, and logs the reply and
-- the chat message the server pushes back. Without a server it does nothing.
local net = {}

local SESSION = 1          -- the session type of the game server
local CHAT = 42            -- the command of pushed chat messages
local ECHO, PUSH, INFO = 1, 4, 5   -- call identities of the server's numbered operations
local CHAT_LINE = "hello from the sample game"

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

local function chat(line)
  LogLua("net: chat> " .. line)
  call(ECHO, function()
    LogLua("net: the server answered: " .. ST:readString())
    -- Ask the server to push the line back as a chat message, as it does for every chat line it relays.
    call(PUSH, function() end, function()
      ST:writeInt(CHAT)
      ST:writeString(line)
    end)
  end, function()
    ST:writeString(line)
  end)
end

local function logIn()
  call(INFO, function()
    local sessionType = ST:readInt()
    for _ = 1, 4 do ST:readInt() end -- the four numbers the client announced
    ST:readInt()                      -- the back object
    ST:readInt()                      -- the call identity
    local id = ST:readInt()
    net.sessionId = id
    LogLua(string.format("net: logged in as session %d (type %d)", id, sessionType))
    chat(CHAT_LINE)
  end)
end

ZORLuaMessageHandler:registerHandler(function(command)
  LogLua("net: chat message from the server: " .. ST:readString())
end, CHAT)

local address = server.host .. ":" .. tostring(server.port)

local function onEvent(sessionType, kind, code, url)
  if kind == 1 then
    LogLua("net: connected to " .. tostring(url))
    logIn()
  elseif kind == 2 then
    LogLua("net: the connection to " .. tostring(url) .. " closed, code " .. tostring(code))
  elseif kind == 3 then
    LogErrorLua("net: could not connect to " .. tostring(url) .. ", code " .. tostring(code))
  end
end

LogLua("net: connecting to " .. address)
if not S:createSession(onEvent, SESSION, address) then
  LogErrorLua("net: the address " .. address .. " was refused")
end

return net
