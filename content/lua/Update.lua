-- Update: runs after Test. Given a resource server (the global ResourceServer, which the desktop player sets from
-- its --resource-server option), it brings the downloadable resources up to date: it fetches and checks the server
-- list, compares it with the local files and downloads what differs, showing each step on a progress bar on the
-- main canvas. Without a server the update is skipped and the game goes straight on.
LogLua("Update: start")

local LIST = "server_res_list.data"
local THREADS = 4
local RETRIES = 3
local ALL_PACKAGES = 9999

local server = ResourceServer
if type(server) ~= "table" or server.url == nil then
  LogLua("Update: no resource server, skipped")
  return
end
if server.listMd5 == nil then
  LogLua("Update: the resource server publishes no list MD5, skipped")
  return
end

local rm = ResourceManager:GetInstance()

-- The progress bar: a dark track with a fill that grows from the left and a line of text above it. Each element
-- starts as a copy of the canvas's blank rectangle (see demo.uirect).
local bar = {}

local function newRect(template, parent, name)
  local go = Object:Instantiate(template)
  go:Setname(name)
  local rect = go:GetComponent("RectTransform")
  rect:SetParent(parent, false)
  return go, rect
end

local function showBar()
  local canvas = GameObject:FindWithTag("MainCanvas")
  if canvas == nil then
    LogWarningLua("Update: no main canvas, the progress is only logged")
    return
  end
  local canvasRect = canvas:GetComponent("RectTransform")
  local mainUI = canvasRect:Find("MainUI")
  if mainUI == nil then
    LogWarningLua("Update: the main canvas has no MainUI, the progress is only logged")
    return
  end
  local template = require("demo.uirect").blank(mainUI)

  local root, track = newRect(template, canvasRect, "UpdateBar")
  track:SetanchorMin(Vector2(0.5, 0.5))
  track:SetanchorMax(Vector2(0.5, 0.5))
  track:SetsizeDelta(Vector2(640, 28))
  track:SetanchoredPosition(Vector2(0, -220))
  root:AddComponent("Image"):Setcolor(Vector3(0.16, 0.18, 0.24))

  local fillObject, fill = newRect(template, track, "Fill")
  fill:SetanchorMin(Vector2(0, 0))
  fill:SetanchorMax(Vector2(0, 1))
  fill:SetsizeDelta(Vector2(0, 0))
  fill:SetanchoredPosition(Vector2(0, 0))
  fillObject:AddComponent("Image"):Setcolor(Vector3(0.32, 0.68, 0.96))

  local labelObject, label = newRect(template, track, "Label")
  label:SetanchorMin(Vector2(0, 1))
  label:SetanchorMax(Vector2(1, 1))
  label:SetsizeDelta(Vector2(0, 36))
  label:SetanchoredPosition(Vector2(0, 26))
  local text = labelObject:AddComponent("Text")
  text:SetfontSize(20)
  text:Setalignment(TextAnchor.MiddleCenter)
  text:Setcolor(Vector3(0.9, 0.9, 0.9))

  bar.root, bar.fill, bar.text = root, fill, text
end

local lastLogged = {}

local function show(stage, done, total)
  local part = 0
  if total ~= nil and total > 0 then
    part = math.max(0, math.min(1, done / total))
  end
  local percent = math.floor(part * 100 + 0.5)
  if bar.fill ~= nil then
    bar.fill:SetanchorMax(Vector2(part, 1))
    bar.text:Settext(string.format("%s %d%%", stage, percent))
  end
  -- One log line per stage and tenth, so a run can be followed in the log without flooding it.
  local tenth = math.floor(percent / 10)
  if lastLogged[stage] ~= tenth then
    lastLogged[stage] = tenth
    LogLua(string.format("Update: %s %d%%", stage, percent))
  end
end

local function finish(text)
  LogLua("Update: " .. text)
  if bar.root ~= nil then
    Object:Destroy(bar.root)
    bar = {}
  end
end

local function onDownloaded(total, have, result)
  if total == 0 then
    finish("up to date, nothing to download " .. tostring(result))
  else
    show("Downloading", total, total)
    finish(string.format("downloaded %d bytes %s", total, tostring(result)))
  end
end

local function onDownloadFailed(_, _, result)
  finish("the download failed " .. tostring(result))
end

local function onDownloadProgress(total, have)
  show("Downloading", have, total)
end

local function onCompared(total, _, failure)
  -- A list that cannot be trusted or read is reported here with its reason; the game goes on with what it has.
  if failure ~= nil and failure ~= "" then
    finish("the file check failed " .. tostring(failure))
    return
  end
  show("Checking files", total, total)
  rm:StartDownloadResources(THREADS, RETRIES, RETRIES, ALL_PACKAGES, onDownloaded, onDownloadFailed, onDownloadProgress, false)
end

local function onCompareProgress(total, have)
  show("Checking files", have, total)
end

local function onListStored(size)
  LogLua(string.format("Update: server list of %d bytes stored", size))
  show("Checking files", 0, 1)
  rm:StartCheckResources(LIST, THREADS, onCompared, onCompareProgress, server.listMd5)
end

local function onListFailed(_, _, reason)
  finish("the server list could not be fetched " .. tostring(reason))
end

showBar()
show("Fetching the server list", 0, 1)
LogLua("Update: updating from " .. server.url)
rm:SetDownloadUrlList({ server.url }, { server.host })
rm:StartDownloadResList(LIST, server.listMd5, LIST, RETRIES, onListStored, onListFailed)
