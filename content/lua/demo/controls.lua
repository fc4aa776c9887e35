-- The sample controls: a popup menu beside a touch that closes on a tap outside it, a tutorial step around a
-- long-press button that follows the first close (once: the mask goes when the step is done), two long-press buttons
-- that count, and an activity bar whose extra buttons slide out. The UI comes from the template "controls" of the bundle assets/ui/controls.vessarn, placed
-- under the main canvas's MainUI. Nothing dims the view until the player taps.
local controls = {}

local BUNDLE = "assets/ui/controls.vessarn"
local MENU_W, MENU_H = 240, 180

local scale = 1      -- screen pixels per design unit: the 1280 x 720 layout is scaled to fit the window

local count = 0
local countText = nil

-- The screen shows only while it is open on the screens bar. Each time it opens, the popup menu opens beside the
-- right edge as a tap there would open it; a tap outside closes it and starts the tutorial step.
local shown = true
local root = nil
local onOpen = nil
function controls.show()
  shown = true
  if root ~= nil then
    root:SetActive(true)
    if onOpen ~= nil then onOpen() end
  end
end
function controls.hide()
  shown = false
  if root ~= nil then root:SetActive(false) end
end

local function setCount(n)
  count = n
  if countText ~= nil then
    countText:Settext(tostring(count))
  end
end

local function child(rect, path)
  local t = rect:Find(path)
  if t == nil then
    LogWarningLua("controls: the template has no " .. path)
  end
  return t
end

-- A long-press button: one step at the press, then faster and faster repeats while held, and a log line once the
-- hold passes a second.
local function wireHold(rect, path, step)
  local t = child(rect, path)
  if t == nil then return end
  local button = t:GetComponent("ButtonEx")
  button:SetLongTapCallBack(function() setCount(count + step) end)
  button:SetLongTapCallBackOnce(function() LogLua("controls: " .. path .. " held for a second") end, 1.0)
  button:SetPointerUpCallBack(function() LogLua("controls: " .. path .. " released at " .. tostring(count)) end)
end

-- Opens the menu at the design point (x, y) from the bottom left, given to the popup in screen pixels as a touch is.
local function openMenu(popup, x, y, dim)
  popup:SetMask(dim)
  popup:PopupMenu(x * scale, y * scale, MENU_W, MENU_H)
  LogLua("controls: menu opened at " .. tostring(x) .. ", " .. tostring(y))
end

local function build(template, mainUI)
  root = Object:Instantiate(template)
  root:Setname("ControlsDemo")
  local rect = root:GetComponent("RectTransform")
  rect:SetParent(mainUI, false)
  scale = math.min(Screen:Getwidth() / 1280, Screen:Getheight() / 720)
  rect:SetlocalScale(Vector3(scale, scale, 1))
  root:SetActive(true)

  countText = child(rect, "Count"):GetComponent("Text")
  wireHold(rect, "Plus", 1)
  wireHold(rect, "Minus", -1)

  local bar = child(rect, "ActivityBar"):GetComponent("ActivityPanelLayoutGroup")
  bar:SetResidentNum(3)
  bar:CalculateLayout()
  bar:Show()

  -- The tutorial step: everything but the + button is dimmed until it is pressed. The mask lets a press on + through
  -- (hold it to count up); the click that ends the press ends the step, and the mask goes away for good.
  local guideObject = child(rect, "Guide"):GetgameObject()
  local guide = guideObject:GetComponent("StepGuide")
  local plus = child(rect, "Plus"):GetgameObject()
  local tutorialShown = false
  guideObject:SetActive(false)
  local function startTutorial()
    if tutorialShown then return end
    tutorialShown = true
    guideObject:SetActive(true)
    guide:SetMaskAlpha(0.6)
    guide:ShowMask(plus, false)
    LogLua("controls: tutorial step shown")
  end

  local popup = child(rect, "Popup"):GetComponent("PopupFrame")
  popup:SetPointerOutSideCloseCallBack(function()
    LogLua("controls: menu closed by a tap outside")
    startTutorial()
  end)
  local menuButton = child(rect, "MenuButton"):GetComponent("ButtonEx")
  menuButton:SetPointerUpCallBack(function() openMenu(popup, 700, 140, true) end)

  guide:SetMouseClickFunc(function(onTarget)
    if onTarget then
      LogLua("controls: tutorial step done")
      guideObject:SetActive(false)
    else
      LogLua("controls: tutorial click beside the target")
    end
  end)

  -- A menu near the right edge, as a tap there would open it: it opens to the left of the touch, over a clear mask.
  onOpen = function() openMenu(popup, 1180, 460, false) end
  LogLua("controls: ready")
  root:SetActive(shown)
  if shown then onOpen() end
end

-- The demo needs the game's main canvas (the start scene's); without it, as in a bare script host, it does nothing.
local canvas = GameObject:FindWithTag("MainCanvas")
local mainUI = canvas ~= nil and canvas:GetComponent("RectTransform"):Find("MainUI") or nil
if mainUI == nil then
  LogLua("controls: no main canvas with a MainUI, skipped")
  return controls
end

ResourceManager:GetInstance():LoadAsset(BUNDLE, "controls", "GameObject", function(template)
  if template == nil then
    LogWarningLua("controls: the template " .. BUNDLE .. " could not be loaded")
    return
  end
  build(template, mainUI)
end)
require("demo.screens").register("controls", "Popups", controls)

return controls
