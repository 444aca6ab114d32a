// The browser's watcher of what a page asks of the browser: dropdown lists, pickers and tooltips. Like
// the other watcher it runs in the isolated world, out of the page's reach, and reports through the
// same binding; the plug-in answers by calling the functions it leaves in that world.
(() => {
  'use strict';
  // In frames inside the page too: a form in a frame of the same site is served like the page's own.
  if (window.__gantrelRequests) {
    return;
  }
  const post = window['__AGENT_BINDING__'];
  const send = (message) => {
    try {
      post(JSON.stringify(message));
    } catch (error) {
      // The binding is gone while the document is being torn down.
    }
  };
  let request = 0;

  // Dropdowns: a select that shows one line opens our list instead of the browser's own, which a
  // headless page never draws. Lists of several lines and multiple choice work in the page itself.
  let openSelect = null;
  const isDropdown = (element) => element instanceof HTMLSelectElement && !element.multiple && element.size <= 1 && !element.disabled;
  const openList = (select) => {
    const options = [];
    let group = null;
    for (const option of select.options) {
      const parent = option.parentElement instanceof HTMLOptGroupElement ? option.parentElement : null;
      const entry = {
        index: option.index,
        label: option.label || option.text,
        disabled: option.disabled || !!(parent && parent.disabled),
        inGroup: !!parent,
      };
      if (parent && parent !== group) {
        entry.groupStart = parent.label;
      }
      group = parent;
      if (!option.hidden) {
        options.push(entry);
      }
    }
    const box = select.getBoundingClientRect();
    openSelect = { select, request: ++request };
    send({ kind: 'select', request, options, selected: select.selectedIndex,
      rect: { x: box.left, y: box.top, width: box.width, height: box.height } });
  };
  document.addEventListener('mousedown', (event) => {
    if (!event.isTrusted || event.button !== 0) {
      return;
    }
    const select = event.target instanceof Element ? event.target.closest('select') : null;
    if (isDropdown(select)) {
      event.preventDefault();
      select.focus();
      openList(select);
    }
  }, true);

  // The browser repeats an arrow in every frame it is held: a select moves once per press, and only
  // goes on after the key was held for a while, as a desktop keyboard's repeat does.
  const HOLD_BEFORE_REPEAT_MS = 500;
  let pressedAt = 0;
  const MOVES = new Set(['ArrowUp', 'ArrowDown', 'ArrowLeft', 'ArrowRight', 'Home', 'End', 'PageUp', 'PageDown']);
  document.addEventListener('keydown', (event) => {
    if (!event.isTrusted || !isDropdown(event.target)) {
      return;
    }
    const opens = (event.key === ' ' || event.key === 'Enter') && !event.ctrlKey && !event.altKey
      || event.altKey && (event.key === 'ArrowDown' || event.key === 'ArrowUp');
    if (opens) {
      event.preventDefault();
      openList(event.target);
      return;
    }
    if (MOVES.has(event.key)) {
      if (!event.repeat) {
        pressedAt = performance.now();
      } else if (performance.now() - pressedAt < HOLD_BEFORE_REPEAT_MS) {
        event.preventDefault();
      }
    }
  }, true);

  window.__gantrelPickOption = (answered, index) => {
    if (!openSelect || openSelect.request !== answered) {
      return false;
    }
    const { select } = openSelect;
    openSelect = null;
    if (!select.isConnected) {
      return false;
    }
    select.focus();
    const option = select.options[index];
    if (!option || option.disabled || select.selectedIndex === index) {
      return false;
    }
    select.selectedIndex = index;
    select.dispatchEvent(new Event('input', { bubbles: true, composed: true }));
    select.dispatchEvent(new Event('change', { bubbles: true }));
    return true;
  };
  window.__gantrelListClosed = (answered) => {
    if (openSelect && openSelect.request === answered) {
      openSelect.select.focus();
      openSelect = null;
    }
  };

  // Pickers: the calendar button of a date or time field, and a colour field, open our picker; typing
  // into the field stays the page's.
  const PICKER_TYPES = new Set(['date', 'time', 'datetime-local', 'month', 'week', 'color']);
  const INDICATOR_WIDTH = 32;
  let openPicker = null;
  const pickerField = (element) => element instanceof HTMLInputElement && PICKER_TYPES.has(element.type)
    && !element.disabled && !element.readOnly ? element : null;
  const onIndicator = (field, event) => {
    if (field.type === 'color') {
      return true;
    }
    const box = field.getBoundingClientRect();
    return event.clientX >= box.right - INDICATOR_WIDTH && event.clientX <= box.right;
  };
  const showPicker = (field) => {
    const box = field.getBoundingClientRect();
    openPicker = { field, request: ++request };
    send({ kind: 'picker', request, type: field.type, value: field.value, min: field.min, max: field.max,
      rect: { x: box.left, y: box.top, width: box.width, height: box.height } });
  };
  for (const type of ['mousedown', 'click']) {
    document.addEventListener(type, (event) => {
      const field = event.isTrusted && event.button === 0 ? pickerField(event.target) : null;
      if (field && onIndicator(field, event)) {
        event.preventDefault();
        if (type === 'mousedown') {
          field.focus();
          showPicker(field);
        }
      }
    }, true);
  }
  document.addEventListener('keydown', (event) => {
    const field = event.isTrusted ? pickerField(event.target) : null;
    if (field && (event.altKey && event.key === 'ArrowDown' || field.type === 'color' && (event.key === ' ' || event.key === 'Enter'))) {
      event.preventDefault();
      showPicker(field);
    }
  }, true);
  window.__gantrelSetPicked = (answered, value) => {
    if (!openPicker || openPicker.request !== answered) {
      return false;
    }
    const { field } = openPicker;
    openPicker = null;
    if (!field.isConnected) {
      return false;
    }
    field.focus();
    if (field.value === value) {
      return false;
    }
    field.value = value;
    field.dispatchEvent(new Event('input', { bubbles: true, composed: true }));
    field.dispatchEvent(new Event('change', { bubbles: true }));
    return true;
  };
  window.__gantrelPickerClosed = (answered) => {
    if (openPicker && openPicker.request === answered) {
      openPicker.field.focus();
      openPicker = null;
    }
  };

  // Tooltips: the title of what the pointer rests on, after about a second; gone when the pointer
  // moves to something else, a button is pressed, a key typed or the page scrolled.
  const TOOLTIP_DELAY_MS = 1000;
  const MAX_TOOLTIP_CHARS = 1000;
  let titled = null;
  let tooltipTimer = 0;
  let tooltipShown = false;
  let pointer = { x: 0, y: 0 };
  const hideTooltip = () => {
    clearTimeout(tooltipTimer);
    tooltipTimer = 0;
    if (tooltipShown) {
      tooltipShown = false;
      send({ kind: 'tooltip', text: null });
    }
  };
  const titleOf = (element) => {
    const holder = element instanceof Element ? element.closest('[title]') : null;
    return holder && holder.getAttribute('title').trim() !== '' ? holder : null;
  };
  document.addEventListener('mousemove', (event) => {
    if (!event.isTrusted) {
      return;
    }
    pointer = { x: event.clientX, y: event.clientY };
    const holder = titleOf(event.target);
    if (holder === titled) {
      return;
    }
    hideTooltip();
    titled = holder;
    if (holder) {
      tooltipTimer = setTimeout(() => {
        tooltipTimer = 0;
        if (titled === holder && holder.isConnected) {
          tooltipShown = true;
          send({ kind: 'tooltip', text: holder.getAttribute('title').slice(0, MAX_TOOLTIP_CHARS), x: pointer.x, y: pointer.y });
        }
      }, TOOLTIP_DELAY_MS);
    }
  }, { capture: true, passive: true });
  for (const type of ['mousedown', 'keydown', 'wheel']) {
    document.addEventListener(type, () => {
      hideTooltip();
      titled = null;
    }, { capture: true, passive: true });
  }
  window.addEventListener('scroll', hideTooltip, { capture: true, passive: true });

  Object.defineProperty(window, '__gantrelRequests', { value: true });
})();
